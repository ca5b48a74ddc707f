using System.Numerics;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Content.Interface;

/// <summary>
/// The pause overlay, above every other canvas: the game dimmed behind a card with Resume, the sound switch, fullscreen
/// and Quit; and the fullscreen keys, which work paused or not.
/// </summary>
public static class PauseOverlay
{
    public const int SortOrder = 200;

    public static PauseMenu Build(Scene scene, AudioButtonUI? soundIcons)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiKit.Canvas(scene, "PauseCanvas", SortOrder);
        canvas.AddComponent<FullscreenKeys>();
        var menu = canvas.AddComponent<PauseMenu>();
        menu.soundIcons = soundIcons;

        var overlay = UiKit.Fill(canvas, "Overlay").SceneObject;
        // The dim takes every press, so nothing behind the overlay can be pressed while it shows.
        var dim = UiKit.Fill(overlay, "Dim");
        UiKit.Panel(dim, new Color(0.04f, 0.05f, 0.12f, 0.62f), 0f, shadow: false);

        var card = UiKit.Element(overlay, "Card", UiKit.Centre, Vector2.Zero, new Vector2(800f, 1060f));
        UiKit.Panel(card, UiKit.Card, 64f).RaycastTarget = false;
        var title = UiKit.Element(card.SceneObject, "Title", UiKit.Top, new Vector2(0f, 50f), new Vector2(700f, 130f));
        var titleLabel = UiKit.Text(title, "PAUSED", 104f, UiKit.Ink);
        titleLabel.OutlineColor = Color.Clear;
        titleLabel.ShadowColor = Color.Clear;

        var size = new Vector2(640f, 160f);
        var resume = UiKit.BigButton(card.SceneObject, "Resume", UiKit.Top, new Vector2(0f, 230f), size, UiKit.Primary, UiKit.PrimaryEdge, "RESUME", InterfaceSprites.Next);
        resume.OnClick += menu.Resume;
        var sound = UiKit.BigButton(card.SceneObject, "Sound", UiKit.Top, new Vector2(0f, 430f), size, UiKit.Secondary, UiKit.SecondaryEdge, "SOUND: ON", null);
        sound.OnClick += menu.ToggleSound;
        menu.soundLabel = sound.GetComponentInChildren<Label>();
        var fullscreen = UiKit.BigButton(card.SceneObject, "Fullscreen", UiKit.Top, new Vector2(0f, 630f), size, UiKit.Secondary, UiKit.SecondaryEdge, "FULLSCREEN", null);
        fullscreen.OnClick += menu.ToggleFullscreen;
        menu.fullscreenLabel = fullscreen.GetComponentInChildren<Label>();
        var quit = UiKit.BigButton(card.SceneObject, "Quit", UiKit.Top, new Vector2(0f, 830f), size, UiKit.Warm, Color.FromHex(0xC94242), "QUIT", null);
        quit.OnClick += menu.Quit;

        menu.overlay = overlay;
        // Hidden from the start: the menu's own first frame comes after the frame that loads it has been drawn.
        overlay.SetActive(false);
        return menu;
    }
}
