using System.Numerics;
using Tumblefen.Engine.Core;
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
        BuildIntro(hud, ui);
        BuildTopBar(hud, ui);
        BuildGameOver(hud, ui);
        BuildLoading(scene, ui);
        DeveloperPanel.Build(scene);
        ui.coinPlusTemplate = CoinPopUp;
        ui.coinPlusDurationRange = new Vector2(0.7f, 0.95f);
        scene.CreateObject("UiManager").AddComponent(ui);
    }

    // The start control covers the whole play area (a tap anywhere starts); the sound switch sits above it, so a press
    // on the switch never also starts the level.
    private static void BuildIntro(SceneObject hud, UiManager ui)
    {
        var intro = UiKit.Fill(hud, "Intro").SceneObject;
        intro.AddComponent<ActivatePanelOnStateChange>().activatePanelOnState = GameState.Intro;

        var start = UiKit.Fill(intro, "StartControl");
        var startArea = start.SceneObject.AddComponent<Image>();
        startArea.Color = Color.Clear;
        var startButton = start.SceneObject.AddComponent<Button>();
        startButton.PressedScale = 1f;
        startButton.OnClick += ui.RequestGameStart;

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
    }

    private static void BuildTopBar(SceneObject hud, UiManager ui)
    {
        var level = UiKit.Element(hud, "Level", UiKit.Top, new Vector2(0f, 44f), new Vector2(700f, 110f));
        ui.inGameLevelTxt = UiKit.Text(level, "LEVEL <r>1</r>", 84f);

        var counter = UiKit.Element(hud, "Coins", UiKit.TopRight, new Vector2(-36f, 44f), new Vector2(290f, 104f));
        UiKit.Panel(counter, UiKit.Pill, 52f, shadow: false).RaycastTarget = false;
        var icon = UiKit.Element(counter.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(-14f, 0f), new Vector2(124f, 124f));
        icon.Pivot = new Vector2(0f, 0.5f);
        ui.coinsPictureUI = UiKit.Icon(icon, InterfaceSprites.Coin);
        var count = UiKit.Element(counter.SceneObject, "Count", new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(170f, 104f));
        ui.coinsUI = UiKit.Text(count, "0", 68f, alignment: TextAlignment.Right);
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
        ui.gameWinPanel = win;
        ui.nextLevelButton = next.SceneObject;

        var lose = UiKit.Fill(over, "Lose").SceneObject;
        Banner(lose, "OOPS!", UiKit.Warm, Color.FromHex(0xC94242));
        var retry = UiKit.BigButton(lose, "Retry", UiKit.Bottom, new Vector2(0f, -230f), new Vector2(660f, 180f),
            UiKit.Secondary, UiKit.SecondaryEdge, "TRY AGAIN", InterfaceSprites.Retry);
        retry.OnClick += ui.RequestGameRestart;
        ui.gameLosePanel = lose;
        ui.retryLevelButton = retry.SceneObject;

        var card = UiKit.Element(over, "Finish", UiKit.Centre, new Vector2(0f, -60f), new Vector2(760f, 440f));
        UiKit.Panel(card, UiKit.Card, 56f);
        var caption = UiKit.Element(card.SceneObject, "Caption", UiKit.Top, new Vector2(0f, 40f), new Vector2(700f, 80f));
        var captionLabel = UiKit.Text(caption, "COINS", 60f, UiKit.Ink);
        captionLabel.OutlineColor = Color.Clear;
        captionLabel.ShadowColor = Color.Clear;
        var coin = UiKit.Element(card.SceneObject, "Coin", UiKit.Centre, new Vector2(-150f, 0f), new Vector2(150f, 150f));
        UiKit.Icon(coin, InterfaceSprites.Coin);
        var amount = UiKit.Element(card.SceneObject, "Amount", UiKit.Centre, new Vector2(70f, 0f), new Vector2(320f, 150f));
        ui.coinsEachLevel = UiKit.Text(amount, "+0", 120f, UiKit.Gold, TextAlignment.Left);
        var upNext = UiKit.Element(card.SceneObject, "UpNext", UiKit.Bottom, new Vector2(0f, -40f), new Vector2(700f, 70f));
        var upNextLabel = UiKit.Text(upNext, "UP NEXT: LEVEL <r>2</r>", 46f, UiKit.Ink.WithAlpha(0.7f));
        upNextLabel.OutlineColor = Color.Clear;
        upNextLabel.ShadowColor = Color.Clear;
        ui.levelPassedTxt = upNextLabel;
        ui.finishUiHolder = card.SceneObject;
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
        var panel = UiKit.Fill(canvas, "Loading");
        UiKit.Panel(panel, Color.FromHex(0x2B2D42), 0f, shadow: false);
        panel.SceneObject.AddComponent<CanvasGroup>();
        panel.SceneObject.AddComponent<FadeInOnEnable>();
        var label = UiKit.Element(panel.SceneObject, "Text", UiKit.Centre, Vector2.Zero, new Vector2(900f, 140f));
        UiKit.Text(label, "LOADING…", 88f);
        ui.loadingPanel = panel.SceneObject;
    }
}
