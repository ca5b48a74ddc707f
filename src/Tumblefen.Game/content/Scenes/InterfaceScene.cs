using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Content.Interface;
using Tumblefen.Game.Game;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// The interface: lives across restarts and re-attaches to each new game manager. A heads-up canvas (level, coins, the
/// intro's start control and sound switch, the end-of-game panels) and a loading canvas on top of everything.
/// </summary>
public static class InterfaceScene
{
    public static SceneDefinition Definition { get; } = new(SceneNames.Interface, Build);

    /// <summary>Where the start prompt sits, in canvas pixels from the bottom edge.</summary>
    private const float PromptLift = 420f;

    /// <summary>The "+1" that rises from a collected coin: a small coin picture and a gold number, turned to the camera.</summary>
    public static Template CoinPopUp { get; } = new("CoinPlus", root =>
    {
        var picture = root.CreateChild("Coin");
        picture.Transform.LocalPosition = new Vector3(0.32f, 0f, 0f);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.Sprite = InterfaceSprites.Coin;
        sprite.Size = 0.55f;
        var text = root.CreateChild("Text");
        text.Transform.LocalPosition = new Vector3(-0.35f, 0f, 0f);
        var label = text.AddComponent<WorldText>();
        label.Size = 0.6f;
        label.Color = UiKit.Gold;
        label.OutlineColor = UiKit.Ink;
        label.Billboard = true;
    });

    private static void Build(Scene scene)
    {
        scene.CreateObject("Wallet").AddComponent<ShopManager>();
        scene.CreateObject("Analytics").AddComponent<AnalyticsEventsController>();
        // The manager's object comes after the panels it relays to: first-frame steps run in scene order, and the panels
        // must have joined the relay before the manager's first reinitialization hands them the state.
        var ui = new UiManager();

        var hud = UiKit.Canvas(scene, "Hud", sortOrder: 0);
        var soundIcons = BuildIntro(hud, ui);
        BuildTopBar(hud, ui);
        BuildFirstLevelHint(hud);
        BuildGameOver(hud, ui);
        BuildLoading(scene, ui);
        PauseOverlay.Build(scene, soundIcons);
        DeveloperPanel.Build(scene);
        ui.coinPlusTemplate = CoinPopUp;
        ui.coinPlusDurationRange = new Vector2(0.7f, 0.95f);
        scene.CreateObject("UiManager").AddComponent(ui);
    }

    // The start control covers the whole play area (a tap anywhere starts); the sound switch sits above it, so a press
    // on the switch never also starts the level.
    private static AudioButtonUI BuildIntro(SceneObject hud, UiManager ui)
    {
        var intro = UiKit.Fill(hud, "Intro").SceneObject;
        intro.AddComponent<ActivatePanelOnStateChange>().activatePanelOnState = GameState.Intro;

        var start = UiKit.Fill(intro, "StartControl");
        var startArea = start.SceneObject.AddComponent<Image>();
        startArea.Color = Color.Clear;
        var startButton = start.SceneObject.AddComponent<Button>();
        startButton.PressedScale = 1f;
        startButton.OnClick += ui.RequestGameStart;
        start.SceneObject.AddComponent<KeyShortcut>();

        var prompt = UiKit.Element(intro, "Prompt", UiKit.Bottom, new Vector2(0f, -PromptLift), new Vector2(900f, 300f));
        prompt.SceneObject.AddComponent<Pulse>();
        var hand = UiKit.Element(prompt.SceneObject, "Hand", UiKit.Top, Vector2.Zero, new Vector2(150f, 150f));
        UiKit.Icon(hand, InterfaceSprites.Hand);
        var tapText = UiKit.Element(prompt.SceneObject, "Text", UiKit.Bottom, Vector2.Zero, new Vector2(900f, 130f));
        UiKit.Text(tapText, "TAP TO START", 92f);

        var sound = UiKit.RoundButton(intro, "SoundButton", UiKit.TopLeft, new Vector2(40f, 180f), 128f, UiKit.Pill);
        var on = UiKit.Element(sound.SceneObject, "On", UiKit.Centre, Vector2.Zero, new Vector2(92f, 92f));
        UiKit.Icon(on, InterfaceSprites.SoundOn);
        var off = UiKit.Element(sound.SceneObject, "Off", UiKit.Centre, Vector2.Zero, new Vector2(92f, 92f));
        UiKit.Icon(off, InterfaceSprites.SoundOff);
        var icons = sound.SceneObject.AddComponent<AudioButtonUI>();
        icons.activeIcon = on.SceneObject;
        icons.disabledIcon = off.SceneObject;
        sound.OnClick += ui.ToggleAudioButton;
        sound.OnClick += icons.UpdateIconState;
        return icons;
    }

    // The first level's lesson, in a bubble that follows the character.
    private static void BuildFirstLevelHint(SceneObject hud)
    {
        var bubble = UiKit.Element(hud, "FirstLevelHint", UiKit.TopLeft, Vector2.Zero, new Vector2(900f, 116f));
        bubble.Pivot = new Vector2(0.5f, 1f);
        UiKit.Panel(bubble, UiKit.Ink.WithAlpha(0.86f), 60f).RaycastTarget = false;
        var text = UiKit.Element(bubble.SceneObject, "Text", UiKit.Centre, Vector2.Zero, new Vector2(860f, 110f));
        UiKit.Text(text, FirstLevelHint.HintText, 46f);
        bubble.SceneObject.AddComponent<Pulse>();
        hud.AddComponent<FirstLevelHint>().bubble = bubble;
        bubble.SceneObject.SetActive(false);
    }

    private static void BuildTopBar(SceneObject hud, UiManager ui)
    {
        var level = UiKit.Element(hud, "Level", UiKit.Top, new Vector2(0f, 44f), new Vector2(700f, 110f));
        ui.inGameLevelTxt = UiKit.Text(level, "LEVEL <r>1</r>", 84f);

        BuildProgressBar(hud);

        var counter = UiKit.Element(hud, "Coins", UiKit.TopRight, new Vector2(-36f, 44f), new Vector2(290f, 104f));
        UiKit.Panel(counter, UiKit.Pill, 52f, shadow: false).RaycastTarget = false;
        var icon = UiKit.Element(counter.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(-14f, 0f), new Vector2(124f, 124f));
        icon.Pivot = new Vector2(0f, 0.5f);
        ui.coinsPictureUI = UiKit.Icon(icon, InterfaceSprites.Coin);
        var count = UiKit.Element(counter.SceneObject, "Count", new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(170f, 104f));
        ui.coinsUI = UiKit.Text(count, "0", 68f, alignment: TextAlignment.Right);
    }

    /// <summary>Segments the progress bar has room for: more than the longest course has pieces.</summary>
    private const int ProgressSegments = 12;

    // One segment per course piece under the level's name, lit as the character reaches each; the last is the finish.
    private static void BuildProgressBar(SceneObject hud)
    {
        var bar = UiKit.Element(hud, "Progress", UiKit.Top, new Vector2(0f, 168f), new Vector2(560f, 30f));
        var driver = bar.SceneObject.AddComponent<CourseProgressBar>();
        for (int i = 0; i < ProgressSegments; i++)
        {
            var outline = UiKit.Element(bar.SceneObject, "Segment", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 30f));
            var outlineImage = UiKit.Panel(outline, Color.White, 15f, shadow: false);
            outlineImage.RaycastTarget = false;
            var fill = UiKit.Fill(outline.SceneObject, "Fill", 5f);
            var fillImage = UiKit.Panel(fill, Color.White, 10f, shadow: false);
            fillImage.RaycastTarget = false;
            var segment = outline.SceneObject.AddComponent<ProgressBarSegment>();
            segment.outlineImg = outlineImage;
            segment.fillerImg = fillImage;
            driver.segments.Add(segment);
        }
    }

    // Win and loss each bring their banner and their one way on: the next level after a win, another try after a loss
    // (after a win a restart is the next level too, since the win has already moved the level on). The finish card in the
    // middle opens half a second later and counts the level's coins up, bonus included.
    private static void BuildGameOver(SceneObject hud, UiManager ui)
    {
        var over = UiKit.Fill(hud, "GameOver").SceneObject;
        over.AddComponent<ActivatePanelOnStateChange>().activatePanelOnState = GameState.GameOver;
        var dim = UiKit.Fill(over, "Dim");
        UiKit.Panel(dim, new Color(0.05f, 0.07f, 0.16f, 0.28f), 0f, shadow: false);

        var win = UiKit.Fill(over, "Win").SceneObject;
        Banner(win, "LEVEL COMPLETE!", UiKit.Primary, UiKit.PrimaryEdge);
        var next = UiKit.BigButton(win, "NextLevel", UiKit.Bottom, new Vector2(0f, -230f), new Vector2(660f, 180f),
            UiKit.Primary, UiKit.PrimaryEdge, "NEXT LEVEL", InterfaceSprites.Next);
        next.OnClick += ui.RequestProgressToNextLevel;
        next.SceneObject.AddComponent<KeyShortcut>();
        // Hidden until the finish panel shows them, after their delay.
        next.SceneObject.SetActive(false);
        ui.gameWinPanel = win;
        ui.nextLevelButton = next.SceneObject;

        var lose = UiKit.Fill(over, "Lose").SceneObject;
        Banner(lose, "OOPS!", UiKit.Warm, Color.FromHex(0xC94242));
        var retry = UiKit.BigButton(lose, "Retry", UiKit.Bottom, new Vector2(0f, -230f), new Vector2(660f, 180f),
            UiKit.Secondary, UiKit.SecondaryEdge, "TRY AGAIN", InterfaceSprites.Retry);
        retry.OnClick += ui.RequestGameRestart;
        retry.SceneObject.AddComponent<KeyShortcut>().alternateKey = Key.R;
        retry.SceneObject.SetActive(false);
        ui.gameLosePanel = lose;
        ui.retryLevelButton = retry.SceneObject;

        var finish = UiKit.Element(over, "Finish", UiKit.Centre, new Vector2(0f, 60f), new Vector2(960f, 860f));
        var card = UiKit.Element(finish.SceneObject, "CoinsCard", UiKit.Top, Vector2.Zero, new Vector2(760f, 300f));
        UiKit.Panel(card, UiKit.Card, 56f);
        var caption = UiKit.Element(card.SceneObject, "Caption", UiKit.Top, new Vector2(0f, 26f), new Vector2(700f, 70f));
        var captionLabel = UiKit.Text(caption, "COINS", 54f, UiKit.Ink);
        captionLabel.OutlineColor = Color.Clear;
        captionLabel.ShadowColor = Color.Clear;
        var coin = UiKit.Element(card.SceneObject, "Coin", UiKit.Centre, new Vector2(-150f, 5f), new Vector2(130f, 130f));
        UiKit.Icon(coin, InterfaceSprites.Coin);
        var amount = UiKit.Element(card.SceneObject, "Amount", UiKit.Centre, new Vector2(70f, 5f), new Vector2(320f, 130f));
        ui.coinsEachLevel = UiKit.Text(amount, "+0", 110f, UiKit.Gold, TextAlignment.Left);
        var upNext = UiKit.Element(card.SceneObject, "UpNext", UiKit.Bottom, new Vector2(0f, -26f), new Vector2(700f, 60f));
        var upNextLabel = UiKit.Text(upNext, "UP NEXT: LEVEL <r>2</r>", 42f, UiKit.Ink.WithAlpha(0.7f));
        upNextLabel.OutlineColor = Color.Clear;
        upNextLabel.ShadowColor = Color.Clear;
        ui.levelPassedTxt = upNextLabel;
        BuildShop(finish.SceneObject);
        ui.finishUiHolder = finish.SceneObject;
    }

    /// <summary>Cards in the shop's row.</summary>
    private const int ShopCardCount = 3;

    // Three cards dealt after every game, cheapest first; the last card of the row has the legendary look.
    private static void BuildShop(SceneObject finish)
    {
        var title = UiKit.Element(finish, "ShopTitle", UiKit.Top, new Vector2(0f, 340f), new Vector2(800f, 80f));
        UiKit.Text(title, "NEW LOOKS", 62f);
        var row = UiKit.Element(finish, "Shop", UiKit.Bottom, new Vector2(0f, -10f), new Vector2(900f, 400f));
        var shop = row.SceneObject.AddComponent<UiShopController>();
        shop.shopCardsParent = row.Transform;
        shop.coinBackgroundColor = Color.FromHex(0xFFFFFF, 0.97f);
        shop.rewardedBackgroundColor = Color.FromHex(0xFFE08A);
        const float width = 270f;
        const float spacing = 30f;
        for (int i = 0; i < ShopCardCount; i++)
        {
            float x = (i - (ShopCardCount - 1) / 2f) * (width + spacing);
            BuildShopCard(row.SceneObject, x, width, legendary: i == ShopCardCount - 1);
        }
    }

    private static void BuildShopCard(SceneObject row, float x, float width, bool legendary)
    {
        var rect = UiKit.Element(row, "Card", UiKit.Centre, new Vector2(x, 0f), new Vector2(width, 380f));
        var background = UiKit.Panel(rect, Color.White, 40f);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.DisabledTint = Color.White;
        var card = rect.SceneObject.AddComponent<ShopCard>();
        card.isLegendary = legendary;
        card.button = button;
        card.backgroundImg = background;

        var icon = UiKit.Element(rect.SceneObject, "Icon", UiKit.Top, new Vector2(0f, 20f), new Vector2(220f, 220f));
        card.iconImg = UiKit.Icon(icon, InterfaceSprites.Coin);
        // Over the picture while the wallet cannot pay: the card stays solid, its skin greyed back, its price in red.
        var veil = UiKit.Element(rect.SceneObject, "Veil", UiKit.Centre, Vector2.Zero, new Vector2(width, 380f));
        UiKit.Panel(veil, Color.FromHex(0xE4E8EF, 0.7f), 40f, shadow: false).RaycastTarget = false;
        veil.SceneObject.SetActive(false);

        var price = UiKit.Element(rect.SceneObject, "Price", UiKit.Bottom, new Vector2(0f, -22f), new Vector2(width - 30f, 96f));
        UiKit.Panel(price, UiKit.Ink.WithAlpha(0.88f), 48f, shadow: false).RaycastTarget = false;
        var coin = UiKit.Element(price.SceneObject, "Coin", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(76f, 76f));
        coin.Pivot = new Vector2(0f, 0.5f);
        UiKit.Icon(coin, InterfaceSprites.Coin);
        var amount = UiKit.Element(price.SceneObject, "Amount", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(140f, 90f));
        card.skinPriceTxt = UiKit.Text(amount, "0", 58f, alignment: TextAlignment.Right);
        card.coinPanel = price.SceneObject;

        var rewarded = UiKit.Element(rect.SceneObject, "Rewarded", UiKit.Bottom, new Vector2(0f, -22f), new Vector2(width - 30f, 96f));
        UiKit.Panel(rewarded, UiKit.Primary, 48f, shadow: false).RaycastTarget = false;
        var gift = UiKit.Element(rewarded.SceneObject, "Text", UiKit.Centre, Vector2.Zero, new Vector2(width - 40f, 90f));
        UiKit.Text(gift, "FREE!", 56f);
        rewarded.SceneObject.SetActive(false);
        card.rewardedPanel = rewarded.SceneObject;

        var dim = rect.SceneObject.AddComponent<DimWhenDisabled>();
        dim.button = button;
        dim.veil = veil.SceneObject;
        dim.label = card.skinPriceTxt;
    }

    private static void Banner(SceneObject panel, string title, Color face, Color edge)
    {
        var ribbon = UiKit.Element(panel, "Banner", UiKit.Top, new Vector2(0f, 300f), new Vector2(920f, 210f));
        UiKit.Panel(ribbon, edge, 70f).RaycastTarget = false;
        var faceRect = UiKit.Element(ribbon.SceneObject, "Face", UiKit.Top, Vector2.Zero, new Vector2(920f, 192f));
        UiKit.Panel(faceRect, face, 70f, shadow: false).RaycastTarget = false;
        var text = UiKit.Element(faceRect.SceneObject, "Title", UiKit.Centre, Vector2.Zero, new Vector2(880f, 192f));
        UiKit.Text(text, title, 104f);
    }

    // On top of everything, and catching every press while it shows: nothing behind a loading panel can be pressed.
    private static void BuildLoading(Scene scene, UiManager ui)
    {
        var canvas = UiKit.Canvas(scene, "LoadingCanvas", sortOrder: 100);
        var curtain = UiKit.Fill(canvas, "Curtain");
        UiKit.Panel(curtain, Color.FromHex(0x2B2D42), 0f, shadow: false).RaycastTarget = false;
        curtain.SceneObject.AddComponent<CanvasGroup>();
        curtain.SceneObject.AddComponent<LoadingCurtain>();
        var panel = UiKit.Fill(canvas, "Loading");
        UiKit.Panel(panel, Color.FromHex(0x2B2D42), 0f, shadow: false);
        panel.SceneObject.AddComponent<CanvasGroup>();
        panel.SceneObject.AddComponent<FadeInOnEnable>();
        var label = UiKit.Element(panel.SceneObject, "Text", UiKit.Centre, Vector2.Zero, new Vector2(900f, 140f));
        UiKit.Text(label, "LOADING…", 88f);
        ui.loadingPanel = panel.SceneObject;
    }
}
