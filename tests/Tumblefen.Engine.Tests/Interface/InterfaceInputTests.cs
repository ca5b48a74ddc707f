/*
 * Checks how pointer input is shared between interface buttons and game code, using a headless
 * host driven one frame at a time. Each test calls Build for a canvas with one button, sends
 * samples through the fixture's pointer methods, then compares the recorded clicks, the button's
 * state or the counts in GameReader. Every such pointer call runs a whole frame, so assertions see
 * the state that frame left behind.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;

namespace Tumblefen.Engine.Tests.Interface;

public sealed class InterfaceInputTests
{
    /// <summary>
    /// Inside the button Build adds, which spans x 100 to 300 and y 100 to 220; OffButton lies
    /// outside it but still on the 1080 x 1920 canvas.
    /// </summary>
    private static readonly Vector2 OnButton = new(150f, 150f);
    private static readonly Vector2 OffButton = new(800f, 1500f);

    /// <summary>
    /// Stands in for game code: it polls the host's pointer in Update, so its counts show which
    /// presses the interface left to the game.
    /// </summary>
    private sealed class GameReader : Behaviour
    {
        public int Downs;
        public int Ups;
        public int HeldFrames;

        protected internal override void Update()
        {
            if (Host.Pointer.Down) Downs++;
            if (Host.Pointer.Up) Ups++;
            if (Host.Pointer.Held) HeldFrames++;
        }
    }

    /// <summary>
    /// The fixture's constructor builds the canvas and runs a frame, so button and game are set
    /// before the tuple is returned. The caller must dispose Ui, which owns the host.
    /// </summary>
    private static (InterfaceFixture Ui, Button Button, GameReader Game, List<string> Clicks) Build(Action<SceneObject>? more = null)
    {
        Button button = null!;
        GameReader game = null!;
        var clicks = new List<string>();
        var ui = new InterfaceFixture(canvas =>
        {
            game = canvas.AddComponent<GameReader>();
            button = InterfaceFixture.AddButton(canvas, "Button", new Vector2(100f, 100f), new Vector2(200f, 120f));
            // The frame number is taken when the click is raised, so a test can tell a click in
            // the release frame from a late one.
            button.OnClick += () => clicks.Add($"click in frame {canvas.Host.Time.FrameCount}");
            // Runs after the button is added, so children that a test adds to the canvas here are
            // later siblings and lie on top of it.
            more?.Invoke(canvas);
        });
        return (ui, button, game, clicks);
    }

    [Fact]
    public void PressOnAButton_ClicksOnReleaseOverIt_AndTheGameNeverSeesThePress()
    {
        var (ui, button, game, clicks) = Build();
        using var _ = ui;

        ui.Press(OnButton);
        Assert.Equal(ButtonState.Pressed, button.State);
        // The device's own press stays readable through DeviceDown even though the game's Down is
        // withheld.
        Assert.True(ui.Host.Pointer.DeviceDown);
        // With no new sample the platform repeats the held pointer at its last position, so this
        // frame is a plain hold and must not click.
        ui.Host.RunFrame();
        Assert.Empty(clicks);
        ui.Release(OnButton);

        Assert.Equal([$"click in frame {ui.Host.Time.FrameCount}"], clicks);
        Assert.Equal((0, 0, 0), (game.Downs, game.Ups, game.HeldFrames));
    }

    [Fact]
    public void PressAndReleaseWithinOneFrame_OnAButton_StillClicks_AndIsNotATapForTheGame()
    {
        var (ui, _, game, clicks) = Build();
        using var _ = ui;

        ui.QuickTap(OnButton);

        Assert.Single(clicks);
        Assert.Equal((0, 0), (game.Downs, game.Ups));
    }

    [Fact]
    public void ReleaseAwayFromTheButton_DoesNotClick_AndAPressStartedElsewhereNeverClicksIt()
    {
        var (ui, button, game, clicks) = Build();
        using var _ = ui;

        // The first pair starts on the button and ends off it, the second the reverse. Only the
        // second reaches the game, hence one down and one up, and the pointer ends over the
        // button, hence Highlighted.
        ui.Press(OnButton);
        ui.Release(OffButton);
        ui.Press(OffButton);
        ui.Release(OnButton);

        Assert.Empty(clicks);
        Assert.Equal(ButtonState.Highlighted, button.State);
        // The press that began off the interface is the game's, from its press to its release.
        Assert.Equal((1, 1), (game.Downs, game.Ups));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NotInteractableButton_CatchesThePressWithoutClicking(bool viaGroup, bool viaFlag)
    {
        var (ui, button, game, clicks) = Build();
        using var _ = ui;
        if (viaFlag) button.Interactable = false;
        if (viaGroup) button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;

        ui.Press(OnButton);
        ui.Release(OnButton);

        Assert.Empty(clicks);
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(0, game.Downs);
    }

    // A full-screen panel drawn over the button (a loading panel) takes every press: nothing behind it is pressed.
    [Fact]
    public void PanelOnTop_TakesThePress_AndNothingBehindItIsPressed()
    {
        SceneObject cover = null!;
        var (ui, _, game, clicks) = Build(canvas =>
        {
            var top = canvas.Scene.CreateObject("TopCanvas");
            top.AddComponent<Canvas>().SortOrder = 10;
            cover = top.CreateChild("Cover");
            cover.AddComponent<RectTransform>().Stretch();
            cover.AddComponent<Image>();
        });
        using var _ = ui;

        ui.Press(OnButton);
        ui.Release(OnButton);
        Assert.Empty(clicks);
        Assert.Equal(0, game.Downs);

        // The same press now clicks, which shows that the cover alone was stopping it.
        cover.SetActive(false);
        ui.Press(OnButton);
        ui.Release(OnButton);
        Assert.Single(clicks);
    }

    [Fact]
    public void LaterSibling_IsOnTop_AndLabelsLetPressesThrough()
    {
        Button front = null!;
        var frontClicks = 0;
        var (ui, _, _, clicks) = Build(canvas =>
        {
            front = InterfaceFixture.AddButton(canvas, "Front", new Vector2(100f, 100f), new Vector2(100f, 60f));
            front.OnClick += () => frontClicks++;
            var caption = canvas.CreateChild("Caption");
            caption.AddComponent<RectTransform>().Pin(Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 300f));
            caption.AddComponent<Label>().Text = "over both";
        });
        using var _ = ui;

        // The first point is inside both buttons, and Front (x 100 to 200, y 100 to 160) takes it.
        // The second is only inside the wider one. The caption spans 100 to 400 both ways above
        // them, so both taps must pass through it.
        ui.QuickTap(new Vector2(120f, 120f));
        ui.QuickTap(new Vector2(250f, 200f));

        Assert.Equal(1, frontClicks);
        Assert.Single(clicks);
    }

    [Fact]
    public void Pointer_OverAButton_ShowsItsHoverLook_ThroughItsTargetGraphic()
    {
        var (ui, button, _, _) = Build();
        using var _ = ui;
        button.HighlightedTint = new Engine.Mathematics.Color(0.9f, 0.9f, 1f);

        // No press came before this release, so it only places the pointer over the button.
        ui.Release(OnButton);
        Assert.Equal(ButtonState.Highlighted, button.State);
        Assert.Equal(button.HighlightedTint, button.TargetGraphic!.StateTint);
        ui.Release(OffButton);
        Assert.Equal(ButtonState.Normal, button.State);
    }

    // A mouse hovers without pressing; with no pointer placed (a headless run) the interface is only searched for presses.
    [Fact]
    public void Pointer_MovedOverAButtonWithoutPressing_ShowsItsHoverLook_UntilItMovesOff()
    {
        var (ui, button, _, clicks) = Build();
        using var _ = ui;

        ui.Move(OnButton);
        Assert.Equal(ButtonState.Highlighted, button.State);
        // A frame without a new sample keeps the pointer where it was, so the hover look must
        // last.
        ui.Host.RunFrame();
        Assert.Equal(ButtonState.Highlighted, button.State);
        ui.Move(OffButton);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Empty(clicks);
    }
}
