/*
 * Plays the opening of the game twice with different waits before the first tap and compares how
 * the character stands. StartAfter boots a fresh host for each run, samples a Pose while waiting,
 * taps, and samples again 60 frames later. The test then compares the two waiting poses strictly
 * and the two playing poses more loosely.
 */
using System.Numerics;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Tests.Content;

/// <summary>The shipped start: the character waits held in place, so however long the wait, play begins the same way.</summary>
public sealed class StartGateTests
{
    [Fact]
    public void Start_AfterAShortOrALongWait_BeginsFromTheSamePose_AndTheChocksDropAway()
    {
        // The waits differ by 297 frames, long enough for any drift of the held character to show.
        var (shortWait, shortAfter) = StartAfter(frames: 20);
        var (longWait, longAfter) = StartAfter(frames: 317);

        Assert.True(Vector3.Distance(shortWait.Position, longWait.Position) < 0.01f, $"{shortWait} against {longWait}");
        Assert.InRange(MathF.Abs(shortWait.Angle - longWait.Angle), 0f, 1f);
        // A second into play the two starts are still within a few degrees of each other: only the physics step's phase differs.
        Assert.True(Vector3.Distance(shortAfter.Position, longAfter.Position) < 0.1f, $"{shortAfter} against {longAfter}");
        Assert.InRange(MathF.Abs(shortAfter.Angle - longAfter.Angle), 0f, 6f);
    }

    private static (Pose Waiting, Pose Playing) StartAfter(int frames)
    {
        using var test = new TestHost();
        try
        {
            TumblefenGame.Install(test.Host);
            test.Boot(TumblefenGame.FirstSceneName);
            test.Settle();
            test.Frames(frames);
            var player = DependencyManager.GetDependency<PlayerController>()!;
            var gate = test.Host.Scenes.GetSceneByName(Tumblefen.Game.Content.Scenes.SceneNames.Gameplay)!.FindRoot("StartGate")!.GetComponent<StartGate>()!;
            // The pose has to be read before the tap, since the gate goes inactive once play
            // starts.
            var waiting = Pose.Of(player);

            test.Host.Pointer.SimulateTap();
            test.Frames(60);

            Assert.Equal(GameState.InGame, DependencyManager.GetGameManagerInstance!.CurrentGameState);
            Assert.False(gate.SceneObject.ActiveSelf);
            return (waiting, Pose.Of(player));
        }
        finally
        {
        }
    }

    private readonly record struct Pose(Vector3 Position, float Angle)
    {
        /// <summary>
        /// The angle is the tilt of the up vector from vertical, in degrees: up (0, 1) gives 0 and
        /// up (1, 0) gives 90.
        /// </summary>
        public static Pose Of(PlayerController player) =>
            new(player.Transform.Position, MathF.Atan2(player.Transform.Up.X, player.Transform.Up.Y) * 180f / MathF.PI);
    }
}
