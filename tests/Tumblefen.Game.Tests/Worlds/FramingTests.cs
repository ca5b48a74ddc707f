/*
 * Boots the whole game headless and follows the character's projected position frame by frame, so
 * the camera is judged by what it would show. Each test makes its own nested Game, which installs
 * and boots the game, waits for scene loading to settle and is disposed with its host when the
 * test ends. The tests then drive it with simulated taps or the built-in player, run frames
 * through the host, and compare CharacterOnScreen with a 1080 by 1920 view.
 */
using System.Numerics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Xunit.Abstractions;

namespace Tumblefen.Game.Tests.Worlds;

/// <summary>Where the shipped game's camera puts the character, at the start, through a jump backwards and over a played level.</summary>
public sealed class FramingTests
{
    private readonly ITestOutputHelper _output;

    public FramingTests(ITestOutputHelper output) => _output = output;

    // The character's half size on screen, in canvas pixels, kept clear of the view's edges.
    private const float Margin = 60f;

    [Fact]
    public void StartPose_ShowsTheCharacterInTheLowerTwoThirds_AThirdInFromTheLeft()
    {
        using var game = new Game();

        var at = game.CharacterOnScreen();

        // Y counts down from the top, so this accepts about 640 to 1440 pixels; the X range below
        // accepts 216 to 486.
        Assert.InRange(at.Y / 1920f, 1f / 3f, 0.75f);
        Assert.InRange(at.X / 1080f, 0.2f, 0.45f);
    }

    [Fact]
    public void JumpBackwards_KeepsTheCharacterInView()
    {
        using var game = new Game();
        game.Test.Host.Pointer.SimulateTap();
        game.Test.Frames(3);
        var player = game.Player;
        // The first tap must have started play by now, or the later tap would not be a jump.
        Assert.Equal(GameState.InGame, DependencyManager.GetGameManagerInstance!.CurrentGameState);

        // Tumbling forward, the character's up axis comes round to point back and up: a tap then throws it backwards.
        for (int frame = 0; frame < 600 && !(player.isGrounded && player.Transform.Up.X < -0.6f && player.Transform.Up.Y > 0.3f); frame++) game.Test.Host.RunFrame();
        // The search above also ends after 600 frames without a match, so the pose is checked
        // again before the jump is measured.
        Assert.True(player.Transform.Up.X < -0.6f, "the character never faced backwards on the ground");
        float from = player.Transform.Position.X;
        game.Test.Host.Pointer.SimulateTap();
        float furthestBack = from;
        // Starting from the opposite extremes lets the first frame set all four bounds.
        var worst = (Left: float.MaxValue, Right: float.MinValue, Top: float.MaxValue, Bottom: float.MinValue);
        for (int frame = 0; frame < 120; frame++)
        {
            game.Test.Host.RunFrame();
            furthestBack = MathF.Min(furthestBack, player.Transform.Position.X);
            var at = game.CharacterOnScreen();
            worst = (MathF.Min(worst.Left, at.X), MathF.Max(worst.Right, at.X), MathF.Min(worst.Top, at.Y), MathF.Max(worst.Bottom, at.Y));
        }

        _output.WriteLine($"back {from - furthestBack:F2} m; the character between x {worst.Left:F0} and {worst.Right:F0}, y {worst.Top:F0} and {worst.Bottom:F0}");
        // Without a real move backwards, the view check below would pass without testing anything.
        Assert.True(from - furthestBack > 1.5f, $"the jump took the character back only {from - furthestBack:F2} m");
        // With the margin of 60, X must stay between 60 and 1020 and Y between 60 and 1860.
        Assert.True(worst.Left > Margin && worst.Right < 1080f - Margin && worst.Top > Margin && worst.Bottom < 1920f - Margin,
            $"the character went as far as x {worst.Left:F0}..{worst.Right:F0}, y {worst.Top:F0}..{worst.Bottom:F0} of the 1080x1920 view");
    }

    [Fact]
    public void PlayedLevel_KeepsTheCharacterInView_OverTheHazard()
    {
        using var game = new Game(autoplay: true);
        var hazard = game.Test.Host.Scenes.ActiveScene!.FindRoot("Hazard")!.Transform;
        var manager = DependencyManager.GetGameManagerInstance!;
        int inGame = 0;
        // At most 3600 frames are run; a level still undecided then fails the Victory check below.
        for (int frame = 0; frame < 60 * 60 && manager.CurrentGameOutcome == GameOutcome.Undefined; frame++)
        {
            game.Test.Host.RunFrame();
            // Frames outside play are neither checked nor counted.
            if (manager.CurrentGameState != GameState.InGame) continue;
            inGame++;
            var at = game.CharacterOnScreen();
            Assert.True(at.X > Margin && at.X < 1080f - Margin && at.Y > Margin && at.Y < 1920f - Margin, $"frame {frame}: the character is at {at} of the 1080x1920 view");
            Assert.True(MathF.Abs(hazard.Position.X - game.Player.Transform.Position.X) < 10f, $"frame {frame}: the hazard is at x {hazard.Position.X}, the character at {game.Player.Transform.Position.X}");
        }

        Assert.Equal(GameOutcome.Victory, manager.CurrentGameOutcome);
        // The checks in the loop only mean something if enough frames reached them.
        Assert.True(inGame > 300, "the level was played");
    }

    private sealed class Game : IDisposable
    {
        public Game(bool autoplay = false)
        {
            // The Test property's initializer runs before this body, so the host already exists
            // here.
            TumblefenGame.Install(Test.Host, new GameOptions { Autoplay = autoplay });
            Test.Boot(TumblefenGame.FirstSceneName);
            Test.Settle();
            Assert.Equal(SceneNames.Meadow, Test.Host.Scenes.ActiveScene?.Name);
        }

        public TestHost Test { get; } = new();

        public PlayerController Player => DependencyManager.GetDependency<PlayerController>()!;

        /// <summary>Where the character is seen, in canvas pixels from the top left, from where the camera is drawn.</summary>
        public Vector2 CharacterOnScreen()
        {
            var camera = Test.Host.Render.MainCamera!;
            var at = camera.WorldToScreenPoint(Player.Transform.Position);
            // A point behind the camera can also project to plausible X and Y, so depth is checked
            // first.
            Assert.True(at.Z > 0f, "the character is in front of the camera");
            return new Vector2(at.X, at.Y);
        }

        public void Dispose() => Test.Dispose();
    }
}
