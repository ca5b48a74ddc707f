using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Shop;

/// <summary>
/// One card of the shop: a skin's icon and price, and a button that buys it while the wallet can pay. Legendary cards
/// take the shop's other background; rewarded cards show their own panel instead of the price and keep their button as
/// it is through availability updates.
/// </summary>
public sealed class ShopCard : Behaviour
{
    public bool isLegendary;

    public bool isRewarded;

    public Button? button;

    /// <summary>The price display; shown when the card is not rewarded.</summary>
    public SceneObject? coinPanel;

    /// <summary>Shown instead of the price when the card is rewarded.</summary>
    public SceneObject? rewardedPanel;

    public Image? backgroundImg;

    public Image? iconImg;

    public Label? skinPriceTxt;

    /// <summary>The skin offered; none until the first deal.</summary>
    public Skin? assignedSkin;

    public UiShopController? shopController;

    protected override void Start()
    {
        if (button is not null) button.OnClick += OnShopCardClick;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= OnShopCardClick;
    }

    public void InitializeShopCard(UiShopController mShopController, Skin toApply)
    {
        ArgumentNullException.ThrowIfNull(mShopController);
        shopController = mShopController;
        if (backgroundImg is not null) backgroundImg.Color = isLegendary ? mShopController.rewardedBackgroundColor : mShopController.coinBackgroundColor;
        coinPanel?.SetActive(!isRewarded);
        rewardedPanel?.SetActive(isRewarded);
        ApplySkin(toApply);
    }

    public void ApplySkin(Skin toApply)
    {
        ArgumentNullException.ThrowIfNull(toApply);
        assignedSkin = toApply;
        if (iconImg is not null) iconImg.OverrideSprite = toApply.skinIcon;
        if (skinPriceTxt is not null) skinPriceTxt.Text = toApply.skinPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdateAvailability();
    }

    public void UpdateAvailability()
    {
        if (isRewarded || button is null || shopController is null || assignedSkin is null) return;
        button.Interactable = shopController.HasEnoughCoins(assignedSkin.skinPrice);
    }

    public void ManualDisableButton()
    {
        if (button is not null) button.Interactable = false;
    }

    /// <summary>The card button's target: buys the skin when the wallet can pay, disables every card and puts the skin on.</summary>
    public void OnShopCardClick()
    {
        // A card that has not been dealt has nothing to sell.
        var controller = shopController;
        var skin = assignedSkin;
        if (controller?.dShopManager is not { } wallet || skin is null) return;
        wallet.UseCoins(skin.skinPrice, () =>
        {
            controller.DisableShopCards();
            controller.gameManager?.SelectSkin(skin.skinID);
        }, null);
    }
}
