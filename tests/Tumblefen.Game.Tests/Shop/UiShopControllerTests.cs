/*
 * Tests the shop row that appears when a game ends: which skins its cards offer, which can be
 * bought, and what a click does. The nested Shop builds the row inside the interface scene of a
 * SkinFixture, keeping the cards in row order, and Deal plays a game to its end so that the
 * controller fills them. Prices are given by skin id, so a test can tell the worn skin from those
 * on offer.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Tests.Shop;

public sealed class UiShopControllerTests
{
    /// <summary>A shop of <paramref name="cards"/> cards (the last rewarded when asked) plus one card inactive at the start.</summary>
    private sealed class Shop : IDisposable
    {
        public Shop(int[] prices, int cards = 3, bool lastRewarded = false, int worn = 0)
        {
            Skins = new SkinFixture(prices, ui: scene => Build(scene, cards, lastRewarded));
            // Saved between construction and Boot, so the character already wears this skin when
            // the first deal leaves it out.
            AppData.SelectedCharacterSkinID = worn;
            Skins.Boot();
        }

        public SkinFixture Skins { get; }

        public UiShopController Controller { get; private set; } = null!;

        public List<ShopCard> Cards { get; } = new();

        public ShopCard Hidden { get; private set; } = null!;

        public void Deal()
        {
            // Losing is what brings the deal. Starting first makes each call a full round, so a
            // test may deal repeatedly without a restart.
            Skins.Game.StartGame();
            Skins.Game.LoseGame();
        }

        private void Build(Scene scene, int cards, bool lastRewarded)
        {
            var row = scene.CreateObject("Row");
            Controller = row.AddComponent<UiShopController>();
            Controller.shopCardsParent = row.Transform;
            // Runs one past the count: the extra card is switched off during the build, stays out
            // of Cards and serves to show that the controller passes it over.
            for (int i = 0; i <= cards; i++)
            {
                var obj = row.CreateChild("Card" + i);
                obj.AddComponent<RectTransform>();
                obj.AddComponent<Image>();
                var card = obj.AddComponent<ShopCard>();
                card.button = obj.AddComponent<Button>();
                card.skinPriceTxt = obj.CreateChild("Price").AddComponent<Label>();
                if (i == cards)
                {
                    obj.SetActive(false);
                    Hidden = card;
                    continue;
                }
                card.isRewarded = lastRewarded && i == cards - 1;
                Cards.Add(card);
            }
        }

        public void Dispose() => Skins.Dispose();
    }

    [Fact]
    public void Deal_OffersSkinsOtherThanTheWornOne_CheapestFirst_AndNeverTheCardInactiveAtTheStart()
    {
        // Skin 2, at 40, is worn, which leaves 50, 10, 30 and 20 for three cards. Any three pass,
        // provided they rise in price.
        using var shop = new Shop([50, 10, 40, 30, 20], worn: 2);

        shop.Deal();

        var prices = shop.Cards.Select(c => c.assignedSkin!.skinPrice).ToArray();
        Assert.Equal(3, prices.Length);
        Assert.Equal(prices.OrderBy(p => p), prices);
        Assert.DoesNotContain(40, prices);
        Assert.Equal(prices.Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture)), shop.Cards.Select(c => c.skinPriceTxt!.Text));
        Assert.Equal(shop.Controller.shopCards, shop.Cards);
        Assert.Null(shop.Hidden.assignedSkin);
    }

    [Fact]
    public void Deal_OfEqualPrices_ComesInEitherOrderAcrossDeals()
    {
        using var shop = new Shop([0, 25, 25, 25, 25], cards: 2);
        var seen = new HashSet<string>();
        for (int deal = 0; deal < 40 && seen.Count < 2; deal++)
        {
            shop.Deal();
            // The ids are joined in card order, so another order or another pick counts as a new
            // sequence. Two different ones end the loop early; 40 deals are the limit.
            seen.Add(string.Join(",", shop.Cards.Select(c => c.assignedSkin!.skinID)));
        }
        Assert.True(seen.Count >= 2, "equal prices always came in the same order");
    }

    /// <summary>
    /// Skin 0 is worn, so each card costs 30: a total equal to the price suffices, and one coin
    /// less does not.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(29, false)]
    public void Card_CanBeBoughtExactlyWhileTheWalletHoldsItsPrice(int total, bool interactable)
    {
        using var shop = new Shop([0, 30, 30, 30]);
        AppData.CurrentMoney = total;

        shop.Deal();

        Assert.All(shop.Cards, c => Assert.Equal(interactable, c.button!.Interactable));
    }

    [Fact]
    public void RewardedCard_KeepsItsButtonThroughAvailability_UntilTheShopDisablesEveryCard()
    {
        using var shop = new Shop([0, 100, 200, 300], lastRewarded: true);
        AppData.CurrentMoney = 0;

        shop.Deal();
        var rewarded = shop.Cards[^1];
        // With no coins at all, the card at 300 stays open because it is rewarded, while the one
        // at 100 is closed.
        Assert.True(rewarded.button!.Interactable);
        Assert.False(shop.Cards[0].button!.Interactable);

        shop.Controller.DisableShopCards();
        Assert.False(rewarded.button.Interactable);
    }

    [Fact]
    public void Purchase_SpendsTheCoins_WearsTheSkin_AndDisablesEveryCardUntilTheNextDeal()
    {
        using var shop = new Shop([0, 10, 20, 30]);
        AppData.CurrentMoney = 100;
        shop.Deal();
        var first = shop.Cards[0];

        first.button!.Click();

        Assert.Equal(90, AppData.CurrentMoney);
        Assert.Equal(first.assignedSkin!.skinID, AppData.SelectedCharacterSkinID);
        // The last child is the newest copy. No frame has run since the click, so the previous
        // visual may still be listed before it.
        Assert.Equal("Visual" + first.assignedSkin.skinID, shop.Skins.Manager.visuals!.GetChild(shop.Skins.Manager.visuals.ChildCount - 1).SceneObject.Name);
        Assert.All(shop.Cards, c => Assert.False(c.button!.Interactable));
        // A click on a disabled button must do nothing: a second purchase would take the total
        // below 90.
        shop.Cards[1].button!.Click();
        Assert.Equal(90, AppData.CurrentMoney);

        shop.Deal();
        // The 90 coins left cover both remaining priced skins, at 20 and 30, so the new deal has
        // to open a button again.
        Assert.Contains(shop.Cards, c => c.button!.Interactable);
        Assert.DoesNotContain(shop.Cards, c => c.assignedSkin!.skinID == AppData.SelectedCharacterSkinID);
    }

    // The row holds more cards than there are skins to offer: it deals what it has and hides the rest.
    [Fact]
    public void Deal_FromACatalogueTooSmallForTheRow_HidesTheCardsLeftOver()
    {
        // Skin 0 is worn, so two skins are left for three cards and the third has to be hidden
        // without an error.
        using var shop = new Shop([0, 10, 20], cards: 3);

        shop.Deal();

        Assert.Equal([true, true, false], shop.Cards.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal(0, shop.Skins.Scenes.Host.Log.ErrorCount);
    }
}
