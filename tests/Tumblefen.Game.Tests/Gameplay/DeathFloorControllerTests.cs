/*
 * Tests the floor that trails beneath the character and ends the game when the player falls into
 * it. The nested Floor sets up the trigger, a player collider, a crate and a game manager.
 * Following is tested by moving the character's transform and running fixed steps; losing is
 * tested by sending the trigger message by hand, and once by letting a real body fall. The floor's
 * height never comes from the character, only its X and Z do.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class DeathFloorControllerTests
{
    [Fact]
    public void Floor_FollowsTheCharacterInXAndZ_AtItsOwnHeight()
    {
        using var floor = new Floor();

        floor.Character.Position = new Vector3(12f, 40f, -3f);
        floor.Scene.Steps(1);

        Assert.Equal(new Vector3(12f, -10f, -3f), floor.Controller.Transform.Position);
    }

    // Within a few metres the floor stays put (its trigger is far wider than that), then catches up in one move.
    [Fact]
    public void Floor_StaysPutForSmallMoves_ThenCatchesUp()
    {
        using var floor = new Floor();
        // One step lets the floor settle under the character first, so the version read next is
        // not changed by start-up.
        floor.Scene.Steps(1);
        int version = floor.Controller.Transform.Version;

        // The character moves to 3.0 in ten steps of 0.3, and the floor must not move even at the
        // last one. The distance is measured from the floor, so small moves add up: at 4.5 it is
        // exceeded and the floor jumps the whole way.
        for (int i = 1; i <= 10; i++)
        {
            floor.Character.Position = new Vector3(0.3f * i, 0f, 0f);
            floor.Scene.Steps(1);
        }
        Assert.Equal(version, floor.Controller.Transform.Version);

        floor.Character.Position = new Vector3(4.5f, 0f, 0f);
        floor.Scene.Steps(1);
        Assert.Equal(new Vector3(4.5f, -10f, 0f), floor.Controller.Transform.Position);
    }

    [Theory]
    [InlineData(GameState.Intro)]
    [InlineData(GameState.InGame)]
    [InlineData(GameState.GameOver)]
    public void PlayerEntering_LosesInAnyState_OtherBodiesDoNot(GameState state)
    {
        using var floor = new Floor();
        var manager = floor.Scene.Manager;
        if (state == GameState.InGame) manager.StartGame();
        if (state == GameState.GameOver) manager.WinGame();
        int finishes = 0;
        // Subscribed after StartGame or WinGame has run, so the closing event of that win is not
        // counted and the player's entry accounts for the single one expected.
        manager.OnGameFinishEnded += () => finishes++;

        Send(floor.Controller, "OnTriggerEnter", floor.Crate);
        Assert.Equal(0, finishes);
        Send(floor.Controller, "OnTriggerEnter", floor.Player);

        Assert.Equal(1, finishes);
        // In GameOver the entry still raises the closing event, but the win already recorded
        // stands: the outcome remains Victory.
        Assert.Equal(state == GameState.GameOver ? GameOutcome.Victory : GameOutcome.Defeat, manager.CurrentGameOutcome);
    }

    [Fact]
    public void FallingCharacter_LandsInTheTrigger_AndLoses()
    {
        using var floor = new Floor();
        // The player becomes a solid falling body, so the floor's collider is the trigger of the
        // pair. A drop of 10 units takes about 1.4 s at 9.81 units per second squared, well inside
        // the 3 s given.
        var body = floor.Player.SceneObject.AddComponent<RigidBody>();
        floor.Player.IsTrigger = false;
        floor.Scene.Manager.StartGame();

        floor.Scene.Seconds(3f);

        Assert.Equal(GameOutcome.Defeat, floor.Scene.Manager.CurrentGameOutcome);
        // Confirms that the body really fell, so the defeat came with a drop and not from the
        // starting position.
        Assert.True(body.Transform.Position.Y < 0f);
    }

    /// <summary>A death floor at height −10 under a "Player" collider at the origin, and an untagged crate.</summary>
    private sealed class Floor : IDisposable
    {
        public Floor()
        {
            Scene = new GameplayFixture(scene =>
            {
                Player = Box(scene, "Player", "Player", Vector3.Zero);
                Character = Player.Transform;
                // At Z 30 the crate lies outside the trigger, which reaches 20 units each way from
                // its centre, so it enters only when a test sends the message.
                Crate = Box(scene, "Crate", SceneObject.Untagged, new Vector3(0f, 30f, 30f));
                var obj = scene.CreateObject("DeathFloor");
                obj.Transform.Position = new Vector3(0f, -10f, 0f);
                var trigger = obj.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(40f, 1f, 40f);
                Controller = obj.AddComponent<DeathFloorController>();
                Controller.playerTransform = Character;
            });
        }

        public GameplayFixture Scene { get; }

        public DeathFloorController Controller { get; private set; } = null!;

        public Transform Character { get; private set; } = null!;

        public BoxCollider Player { get; private set; } = null!;

        public Collider Crate { get; private set; } = null!;

        public void Dispose() => Scene.Dispose();
    }
}
