using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Shop;

/// <summary>
/// The shop's row of cards. Each time a game ends it deals the cards anew: skins other than the one worn, chosen at random
/// and shown cheapest first; a card can be bought only while the wallet holds its price, and one purchase disables every
/// card until the next deal. Every handler it adds to a game manager leaves with it.
/// </summary>
public sealed class UiShopController : DependencyBehaviour
{
    [Dependency]
    public ShopManager? dShopManager;

    [Dependency]
    public SkinController? dSkinController;

    /// <summary>Root under which the cards are found.</summary>
    public Transform? shopCardsParent;

    /// <summary>Background of a card that is not legendary.</summary>
    public Color coinBackgroundColor = Color.White;

    /// <summary>Background of a legendary card.</summary>
    public Color rewardedBackgroundColor = Color.FromHex(0xFFD23F);

    /// <summary>The cards in dealing order: the active ones under <see cref="shopCardsParent"/> when the shop started.</summary>
    public List<ShopCard> shopCards = new();

    private GameManager? _attachedManager;

    /// <summary>The wallet's total covers <paramref name="coins"/> (an equal total is enough).</summary>
    public bool HasEnoughCoins(int coins) => dShopManager is not null && dShopManager.GetTotalCoins >= coins;

    /// <summary>Makes every card's button non-interactable, rewarded ones too.</summary>
    public void DisableShopCards()
    {
        foreach (var card in shopCards) card.ManualDisableButton();
    }

    protected override void OnReassignedGameManager()
    {
        var manager = dGameManager;
        if (!ReferenceEquals(manager, _attachedManager)) Detach();
        _attachedManager = manager;
        if (manager is null) return;
        manager.OnGameFinished += OnGameFinish;
        manager.OnGameFinishEnded += OnGameFinishEnded;
    }

    protected override void PostStart()
    {
        shopCards.Clear();
        if (shopCardsParent is null) return;
        var found = new List<ShopCard>();
        shopCardsParent.SceneObject.GetComponentsInChildren(found, includeInactive: false);
        shopCards.AddRange(found);
    }

    protected override void OnDestroy() => Detach();

    private void Detach()
    {
        if (_attachedManager is null) return;
        _attachedManager.OnGameFinished -= OnGameFinish;
        _attachedManager.OnGameFinishEnded -= OnGameFinishEnded;
        _attachedManager = null;
    }

    private void OnGameFinish(GameOutcome outcome) => InitializeShopCards();

    private void OnGameFinishEnded()
    {
        foreach (var card in shopCards) card.UpdateAvailability();
    }

    private void InitializeShopCards()
    {
        if (dSkinController is null) return;
        var worn = dSkinController.GetCurrentSkin;
        var offer = new List<Skin>();
        foreach (var skin in dSkinController.Skins)
        {
            if (skin.skinID != worn.skinID) offer.Add(skin);
        }
        var shuffled = offer.Shuffle();
        int count = Math.Min(shopCards.Count, shuffled.Count);
        var dealt = shuffled.GetRange(0, count);
        // A stable sort: equal prices keep their shuffled order.
        var sorted = dealt.OrderBy(skin => skin.skinPrice).ToList();
        for (int index = 0; index < shopCards.Count; index++)
        {
            var card = shopCards[index];
            if (index < sorted.Count)
            {
                card.SceneObject.SetActive(true);
                card.InitializeShopCard(this, sorted[index]);
            }
            else
            {
                // A catalogue too small for the row deals what it has; the cards left over are hidden, not left stale.
                card.SceneObject.SetActive(false);
            }
        }
    }
}
