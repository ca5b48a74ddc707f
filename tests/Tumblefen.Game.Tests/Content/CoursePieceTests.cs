/*
 * Boots the game with a plan for one named piece, then either plays it or places the character by
 * hand at a critical spot. PieceRun does the shared work: Boot starts the game and attaches a
 * CourseWatcher, Run steps frames and sends timed taps, and the two Play overloads return what the
 * watcher recorded. The tests then judge that record: outcome, objects touched, time spent still,
 * pushes by riders. Boot has to finish first, because the player, the level generator and the
 * watcher are looked up in the running game.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Survey;

namespace Tumblefen.Game.Tests.Content;

/// <summary>
/// Pieces as they ship, each played alone before the finish in the shipped game, watched by the course survey's watcher:
/// the character tumbles through them by itself, or with a few taps, without wedging, being pinned or being pressed into a
/// slab by a rider.
/// </summary>
public sealed class CoursePieceTests
{
    [Fact]
    public void Stairs_TheTumbleClimbsBothSteps_WithoutWedgingAtAFace()
    {
        var run = PieceRun.Play("Stairs");

        Assert.True(run.Won, run.Outcome);
        Assert.True(run.LongestWedge < 1f, $"still for {run.LongestWedge} s");
    }

    [Fact]
    public void Escalator_AsTheFirstPiece_HasARiderWaiting_AndSetsThePassengerDownOnTheExit()
    {
        var run = PieceRun.Play("Escalator");

        Assert.True(run.Won, run.Outcome);
        // A prefix match, so touching one object whose name begins with Rider is enough.
        Assert.Contains(run.Touched, name => name.StartsWith("Rider", StringComparison.Ordinal));
        Assert.Empty(run.RiderPushes);
        Assert.Equal(0, run.VanishedJumps);
    }

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0.2f })]
    [InlineData(new[] { 1.2f })]
    [InlineData(new[] { 0.4f, 2.2f })]
    public void Bouncer_RolledOntoOrJumpedOnto_ThrowsTheCharacterOntoTheLanding(float[] taps)
    {
        var run = PieceRun.Play("Bouncer", taps);

        Assert.True(run.Won, run.Outcome);
    }

    /// <summary>Taps, in seconds after the start, that bring the character to the quay at different points of the ferry's round.</summary>
    private static readonly float[][] FerryTapList = [[], [0.1f], [0.6f], [1.4f], [0.1f, 1.9f], [2.6f]];

    /// <summary>
    /// Wraps the list that the both-ways test also plays, so timings added there reach both tests.
    /// </summary>
    public static TheoryData<float[]> FerryTaps
    {
        get
        {
            var data = new TheoryData<float[]>();
            foreach (var taps in FerryTapList) data.Add(taps);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(FerryTaps))]
    public void Ferry_RiddenOrMissed_BringsTheCharacterToTheExit_NeverPressingItIntoASlabOrThroughTheBackWall(float[] taps)
    {
        var run = PieceRun.Play("Ferry", taps);

        Assert.True(run.Won, run.Outcome);
        Assert.Empty(run.RiderPushes);
        Assert.Empty(run.BehindWall);
        Assert.True(run.LongestWedge < 2f, $"still for {run.LongestWedge} s");
    }

    [Fact]
    public void Ferry_BothWaysAreTaken_TheRideAndTheSpringUnderneath()
    {
        // ToList plays each course once; a lazy sequence would replay the games for each of the
        // assertions below.
        var runs = FerryTapList.Select(taps => PieceRun.Play("Ferry", taps)).ToList();

        Assert.Contains(runs, run => run.Touched.Contains("Deck") && !run.Touched.Contains("Spring"));
        // One single run must have touched both the low path and the spring without the deck; hits
        // spread over several runs do not count.
        Assert.Contains(runs, run => run.Touched.Contains("LowPath") && run.Touched.Contains("Spring") && !run.Touched.Contains("Deck"));
    }

    [Fact]
    public void Lift_CarriesTheCharacterUp_ThenARunwayTakesItOnRolling()
    {
        // Naming untilX picks the overload that stops partway and returns a Passage instead of a
        // whole attempt.
        var run = PieceRun.Play("Lift", untilX: 15.5f);

        // Finished is null while the game is still going at x 15.5, which is fine here; a game
        // that ended earlier must have been won.
        Assert.True(run.Finished is null || run.Finished.Won, run.Finished?.Outcome);
        Assert.Contains("Seat", run.Touched);
        Assert.Contains("Runway", run.Touched);
        // Off the lift the character arrives at the next piece rolling, not flying.
        Assert.InRange(run.SpeedAtX, 0f, 3f);
    }

    [Theory]
    [InlineData(6.0f)]
    [InlineData(6.3f)]
    [InlineData(6.6f)]
    public void Rollers_ACharacterComingDownPastTheLastRoller_LandsOnTheExit_NotBetweenRollerAndExit(float x)
    {
        using var test = PieceRun.Boot("Rollers");
        var player = DependencyManager.GetDependency<PlayerController>()!;
        // Positions are measured from the first generated piece's start point, so x 6.0 means 6 m
        // along the piece wherever the generator placed it.
        var start = DependencyManager.GetDependency<LevelGenerator>()!.generatedPlatformList[0].startPoint!.Position;
        player.rb!.Position = start + new Vector3(x, 1.2f, 0f);
        // With its speed cleared, the character drops from the chosen x instead of carrying on
        // with the motion it had.
        player.rb.Velocity = Vector3.Zero;
        test.Frames(60);

        var at = player.Transform.Position;
        // The short ray requires the exit to be right under the character's centre, so hanging
        // beside it or falling past it fails. On a miss the collider is null, which the message
        // below allows for.
        bool onExit = test.Host.Physics.Raycast(at, -Vector3.UnitY, 0.7f, out var below) && below.Collider.SceneObject.Name == "Exit";
        Assert.True(onExit, $"at {at - start}, over {(below.Collider is null ? "nothing" : below.Collider.SceneObject.Name)}");
    }

    [Fact]
    public void BackWall_ACharacterPressedAgainstItOnASlope_ClimbsAway()
    {
        using var test = PieceRun.Boot("Stairs");
        var player = DependencyManager.GetDependency<PlayerController>()!;
        var start = DependencyManager.GetDependency<LevelGenerator>()!.generatedPlatformList[0].startPoint!.Position;
        // Let the back wall follow the character up the first step, then put the character back against it, on the chamfer.
        for (int frame = 0; frame < 60 * 20 && player.Transform.Position.X < start.X + 6.6f; frame++) test.Host.RunFrame();
        // The loop also ends after 1200 frames, so this tells a character that never got there
        // from one stuck at the wall.
        Assert.True(player.Transform.Position.X >= start.X + 6.6f, "the character never reached the second step");
        float wallFront = player.backWallController!.Transform.Position.X + 0.2f;
        // The capsule is 0.92 m across, so its 0.46 m radius leaves about 0.01 m to the wall
        // front: nearly touching, not overlapping.
        float x = wallFront + 0.47f;
        // The chamfer starts 2.4 m along the piece and rises 0.5 m over 1.1 m. At 0.55 m past its
        // foot the surface is 0.55 / 1.1 * 0.5 = 0.25 m above the start point.
        float chamferTop = start.Y + (x - (start.X + 2.4f)) / 1.1f * 0.5f;
        player.rb!.Position = new Vector3(x, chamferTop + 0.52f, 0f);
        // The backward speed drives the character into the wall, so it has to recover from being
        // pressed and not just roll off.
        player.rb.Velocity = new Vector3(-1f, 0f, 0f);
        test.Frames(120);

        Assert.True(player.Transform.Position.X > x + 1f, $"still at {player.Transform.Position.X}, pressed against the wall at {wallFront}");
    }

    /// <summary>One course played in the shipped game, the survey's watcher looking on.</summary>
    private static class PieceRun
    {
        /// <summary>
        /// Returns a host already in play, which the caller disposes. The hook must be added before
        /// the boot that triggers it, and the watcher sits in the persistent scene, where Watcher
        /// finds it by the name Survey.
        /// </summary>
        public static TestHost Boot(string course)
        {
            var test = new TestHost();
            TumblefenGame.Install(test.Host);
            test.Host.Scenes.Register(GameplayScene.WithPlan(() => PiecePlan.For(course)));
            test.Host.AddStartupHook(StartupTiming.AfterFirstSceneLoad, () => new SceneObject("Survey", test.Host.Scenes.PersistentScene).AddComponent<CourseWatcher>());
            test.Boot(TumblefenGame.FirstSceneName);
            test.Settle();
            test.Host.Pointer.SimulateTap();
            test.Frames(2);
            // Stops here if the tap did not start the game, before a test can mistake an idle
            // start screen for a stuck character.
            Assert.Equal(GameState.InGame, DependencyManager.GetGameManagerInstance!.CurrentGameState);
            return test;
        }

        /// <summary>Plays until the game is over (at most a minute), tapping at the given seconds after the start.</summary>
        public static AttemptRecord Play(string course, float[]? taps = null)
        {
            using var test = Boot(course);
            var watcher = Watcher(test);
            // The count check lets frames run until the watcher has opened its first attempt. If
            // the minute runs out first, the outcome stays "unfinished".
            Run(test, taps, () => watcher.Attempts.Count > 0 && watcher.Attempts[0].Outcome != "unfinished");
            return watcher.Attempts[0];
        }

        /// <summary>Plays until the character passes <paramref name="untilX"/> along the piece, and reads its speed there.</summary>
        public static Passage Play(string course, float untilX)
        {
            using var test = Boot(course);
            var watcher = Watcher(test);
            var player = DependencyManager.GetDependency<PlayerController>()!;
            // Turns the distance along the piece into a world x, since the player's position is
            // compared in world space.
            float endX = DependencyManager.GetDependency<LevelGenerator>()!.generatedPlatformList[0].startPoint!.Position.X + untilX;
            Run(test, null, () => player.Transform.Position.X > endX || watcher.Attempts[0].Outcome != "unfinished");
            var record = watcher.Attempts[0];
            // The speed is read where the run stopped, as a magnitude along x only; vertical speed
            // is ignored. An outcome still "unfinished" becomes a null Finished.
            var passage = new Passage(record.Touched, MathF.Abs(player.rb!.Velocity.X), record.Outcome == "unfinished" ? null : record);
            return passage;
        }

        private static CourseWatcher Watcher(TestHost test) =>
            test.Host.Scenes.PersistentScene.FindRoot("Survey")!.GetComponent<CourseWatcher>()!;

        /// <summary>
        /// Taps must be in ascending order, because only the next one is looked at and at most one
        /// is sent per frame. With 0.4 and 2.2, the first frame at or past 0.4 s taps, then the
        /// index waits for 2.2 s. Times count from this call, not from the boot.
        /// </summary>
        private static void Run(TestHost test, float[]? taps, Func<bool> done)
        {
            double started = test.Host.Time.Elapsed;
            int next = 0;
            for (int frame = 0; frame < 60 * 60 && !done(); frame++)
            {
                if (taps is not null && next < taps.Length && test.Host.Time.Elapsed - started >= taps[next])
                {
                    test.Host.Pointer.SimulateTap();
                    next++;
                }
                test.Host.RunFrame();
            }
        }
    }

    private sealed record Passage(HashSet<string> Touched, float SpeedAtX, AttemptRecord? Finished);
}
