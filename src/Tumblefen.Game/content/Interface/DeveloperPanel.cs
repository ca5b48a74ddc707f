using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Devtools;

namespace Tumblefen.Game.Content.Interface;

/// <summary>
/// The developer panel as the interface scene lays it out: a drawer at the bottom of the screen, closed at start, with a
/// level selector (minus, the level, plus, load), coin buttons and a button that wipes the saved game. In a normal run it
/// removes itself on its first frame; in the developer's form of the game (<see cref="GameOptions.DeveloperTools"/>) it
/// stays, and F1 slides it in and out.
/// </summary>
public static class DeveloperPanel
{
    /// <summary>Coins the coin buttons add or take.</summary>
    public const int CoinStep = 100;

    /// <summary>Height of the drawer, in canvas pixels.</summary>
    public const float Height = 640f;

    private const float RowHeight = 130f;

    // An en dash: the font has no minus sign, and a hyphen reads too small on a button.
    private const string Minus = "\u2013";

    private static readonly Color Backdrop = new(0.08f, 0.1f, 0.2f, 0.92f);

    /// <summary>Adds the panel on a canvas of its own, above the game's interface and below the loading panel.</summary>
    public static ControlPanel Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiKit.Canvas(scene, "DeveloperCanvas", sortOrder: 90);
        var root = UiKit.Fill(canvas, "ControlPanel").SceneObject;
        var panel = root.AddComponent<ControlPanel>();
        panel.keepInPlay = TumblefenGame.OptionsOf(scene.Host).DeveloperTools;
        root.AddComponent<ControlPanelShortcut>().panel = panel;

        // Closed: just below the bottom edge, and inactive until the first slide.
        var drawer = UiKit.Element(root, "Panel", UiKit.Bottom, new Vector2(0f, Height), new Vector2(1020f, Height));
        UiKit.Panel(drawer, Backdrop, 48f);
        drawer.SceneObject.SetActive(false);
        panel.controlPanelRect = drawer;

        var title = UiKit.Element(drawer.SceneObject, "Title", UiKit.Top, new Vector2(0f, 26f), new Vector2(900f, 70f));
        UiKit.Text(title, "DEVELOPER", 50f);
        var hint = UiKit.Element(drawer.SceneObject, "Hint", UiKit.TopRight, new Vector2(-40f, 36f), new Vector2(200f, 50f));
        UiKit.Text(hint, "F1", 36f, Color.White.WithAlpha(0.6f), TextAlignment.Right);

        BuildLevelSelector(drawer.SceneObject);
        BuildPreferences(drawer.SceneObject, panel);
        return panel;
    }

    private static void BuildLevelSelector(SceneObject drawer)
    {
        var row = UiKit.Fill(drawer, "Levels").SceneObject;
        var levels = row.AddComponent<LevelsControl>();

        var minus = Button(row, "Minus", -385f, 110f, RowHeight, Minus, UiKit.Secondary, UiKit.SecondaryEdge);
        minus.OnClick += () => levels.ChangeLevelCounter(-1);

        var box = UiKit.Element(row, "Level", UiKit.Top, new Vector2(-170f, 110f), new Vector2(260f, RowHeight));
        UiKit.Panel(box, UiKit.Card, 36f, shadow: false).RaycastTarget = false;
        var caption = UiKit.Element(box.SceneObject, "Caption", UiKit.Top, new Vector2(0f, 8f), new Vector2(240f, 36f));
        var captionLabel = UiKit.Text(caption, "LEVEL", 30f, UiKit.Ink.WithAlpha(0.6f));
        captionLabel.OutlineColor = Color.Clear;
        captionLabel.ShadowColor = Color.Clear;
        var number = UiKit.Element(box.SceneObject, "Number", UiKit.Bottom, new Vector2(0f, -6f), new Vector2(240f, 84f));
        var numberLabel = UiKit.Text(number, "1", 72f, UiKit.Ink);
        numberLabel.OutlineColor = Color.Clear;
        numberLabel.ShadowColor = Color.Clear;
        levels.levelCounterTxt = numberLabel;

        var plus = Button(row, "Plus", 45f, 110f, RowHeight, "+", UiKit.Secondary, UiKit.SecondaryEdge);
        plus.OnClick += () => levels.ChangeLevelCounter(1);
        var load = Button(row, "Load", 300f, 110f, 300f, "LOAD", UiKit.Primary, UiKit.PrimaryEdge);
        load.OnClick += levels.LoadLevelCounterScene;
    }

    private static void BuildPreferences(SceneObject drawer, ControlPanel panel)
    {
        var row = UiKit.Fill(drawer, "Preferences").SceneObject;
        var preferences = row.AddComponent<PreferencesControl>();

        var add = Button(row, "AddCoins", -230f, 280f, 440f, $"+{CoinStep} COINS", UiKit.Primary, UiKit.PrimaryEdge);
        add.OnClick += () => preferences.AddCoins(CoinStep);
        var remove = Button(row, "RemoveCoins", 230f, 280f, 440f, $"{Minus}{CoinStep} COINS", UiKit.Secondary, UiKit.SecondaryEdge);
        remove.OnClick += () => preferences.RemoveCoins(CoinStep);
        var wipe = Button(row, "WipeData", 0f, 450f, 900f, "WIPE SAVED GAME", UiKit.Warm, Color.FromHex(0xC94242));
        wipe.OnClick += panel.DeleteAllPreferencesButton;
    }

    private static Button Button(SceneObject row, string name, float x, float y, float width, string caption, Color face, Color edge) =>
        UiKit.BigButton(row, name, UiKit.Top, new Vector2(x, y), new Vector2(width, RowHeight), face, edge, caption, null);
}
