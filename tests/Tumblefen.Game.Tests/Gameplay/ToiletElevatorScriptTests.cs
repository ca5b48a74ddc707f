/*
 * Checks how the seat lift reacts to bodies entering and leaving its trigger. Each test builds a
 * Lift, hands OnTriggerEnter or OnTriggerExit to the script through Send, lets scene time run, and
 * compares the seat's height with its rest at 1 and its top at 4. Time must be advanced between
 * messages, because the seat moves gradually.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Gameplay;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class ToiletElevatorScriptTests
{
    [Fact]
    public void Seat_RisesToTheTopReadOnEntry_AndReturnsWhenTheCharacterLeaves()
    {
        using var lift = new Lift();

        Send(lift.Elevator, "OnTriggerEnter", lift.Player);
        // Moved only after entry: the seat still stops at 4, not 50, so its goal is fixed at the
        // moment the character enters.
        lift.Top.Position = new Vector3(0f, 50f, 0f);
        lift.Scene.Seconds(3.1f);
        Assert.Equal(new Vector3(0f, 4f, 0f), lift.Seat.Position);

        Send(lift.Elevator, "OnTriggerExit", lift.Player);
        lift.Scene.Seconds(1.1f);
        Assert.Equal(new Vector3(0f, 1f, 0f), lift.Seat.Position);
    }

    [Fact]
    public void OtherBody_FreezesTheSeatMidway_UntilTheCharacterNextLeaves()
    {
        using var lift = new Lift();

        Send(lift.Elevator, "OnTriggerEnter", lift.Player);
        lift.Scene.Seconds(1f);
        // The crate enters one second into the rise, so the seat should be caught between its
        // ends; the range check below rules out a seat that never moved or had already arrived.
        Send(lift.Elevator, "OnTriggerEnter", lift.Crate);
        float frozen = lift.Seat.Position.Y;
        lift.Scene.Seconds(2.5f);
        // The crate's own exit must not release the seat; only the player's exit further down
        // does.
        Send(lift.Elevator, "OnTriggerExit", lift.Crate);
        lift.Scene.Seconds(1f);

        Assert.InRange(frozen, 1.5f, 3.9f);
        Assert.Equal(frozen, lift.Seat.Position.Y);

        Send(lift.Elevator, "OnTriggerExit", lift.Player);
        lift.Scene.Seconds(1.1f);
        Assert.Equal(1f, lift.Seat.Position.Y, 5);
    }

    /// <summary>A seat at (0, 1, 0) with its top point at (0, 4, 0), a "Player" collider and an untagged one.</summary>
    private sealed class Lift : IDisposable
    {
        public Lift()
        {
            // The properties below are filled inside this callback, so they are usable only once
            // the fixture has been constructed.
            Scene = new GameplayFixture(scene =>
            {
                var obj = scene.CreateObject("Lift");
                Elevator = obj.AddComponent<ToiletElevatorScript>();
                Seat = obj.CreateChild("Seat").Transform;
                Seat.Position = new Vector3(0f, 1f, 0f);
                Top = obj.CreateChild("Top").Transform;
                Top.Position = new Vector3(0f, 4f, 0f);
                Elevator.toiletSeat = Seat;
                Elevator.topPoint = Top;
                Player = Box(scene, "Player", "Player", new Vector3(0f, 40f, 0f));
                Crate = Box(scene, "Crate", SceneObject.Untagged, new Vector3(0f, 60f, 0f));
            }, withGameManager: false);
        }

        public GameplayFixture Scene { get; }

        public ToiletElevatorScript Elevator { get; private set; } = null!;

        public Transform Seat { get; private set; } = null!;

        public Transform Top { get; private set; } = null!;

        public Collider Player { get; private set; } = null!;

        public Collider Crate { get; private set; } = null!;

        public void Dispose() => Scene.Dispose();
    }
}
