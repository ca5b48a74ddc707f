/*
 * Tests BridgeScript, a button whose trigger entries lower it and tip a separate bridge transform.
 * The nested Press builds both, along with two bodies; the tests send the trigger messages by
 * hand, then let simulated time pass so the movements can finish. Positions are checked after each
 * movement because the next one starts from wherever the button is.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Gameplay;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class BridgeScriptTests
{
    [Fact]
    public void Button_SinksFromWhereItIsOnEveryEntry_AndReturnsOnAnyExit()
    {
        using var press = new Press();
        var button = press.Button.Transform;

        Send(press.Button, "OnTriggerEnter", press.Crate);
        press.Scene.Seconds(1.1f);
        Assert.Equal(1.9f, button.Position.Y, 4);

        // The second entry starts from 1.9, not from the rest height of 2, so the button ends at
        // 1.8. Half a second in it must lie between the two, which shows a gradual move and not a
        // jump.
        Send(press.Button, "OnTriggerEnter", press.Ball);
        press.Scene.Seconds(0.5f);
        Assert.InRange(button.Position.Y, 1.8f, 1.9f);
        press.Scene.Seconds(0.6f);
        Assert.Equal(1.8f, button.Position.Y, 4);

        // Only the crate leaves while the ball is still inside, yet the button goes all the way
        // back to its starting height of 2: exits are not counted against entries.
        Send(press.Button, "OnTriggerExit", press.Crate);
        press.Scene.Seconds(1.1f);
        Assert.Equal(new Vector3(4f, 2f, 0f), button.Position);
    }

    [Fact]
    public void Bridge_TipsOnTheFirstPress_AndStaysTipped()
    {
        using var press = new Press();
        // Despite its name, bridgeDownPos is used as Euler angles in degrees, here a tip of -20
        // about Z.
        press.Button.bridgeDownPos = new Vector3(0f, 0f, -20f);

        Send(press.Button, "OnTriggerEnter", press.Crate);
        press.Scene.Seconds(1.5f);
        Send(press.Button, "OnTriggerExit", press.Crate);
        press.Scene.Seconds(2f);

        // Compares the angle between the two rotations, which tolerates rounding. The two seconds
        // after the exit give the bridge time to swing back if the exit moved it.
        Assert.True(Rotations.Angle(Rotations.FromEuler(0f, 0f, -20f), press.Bridge.Rotation) < 0.01f);
    }

    /// <summary>A button at (4, 2, 0), a level bridge, and two untagged bodies that can enter the button's trigger.</summary>
    private sealed class Press : IDisposable
    {
        public Press()
        {
            Scene = new GameplayFixture(scene =>
            {
                Bridge = scene.CreateObject("Bridge").Transform;
                var button = scene.CreateObject("Button");
                button.Transform.Position = new Vector3(4f, 2f, 0f);
                Button = button.AddComponent<BridgeScript>();
                Button.bridge = Bridge;
                // Both bodies are parked far above the button, so the trigger messages it receives
                // are those the tests send.
                Crate = Box(scene, "Crate", SceneObject.Untagged, new Vector3(0f, 40f, 0f));
                Ball = Box(scene, "Ball", SceneObject.Untagged, new Vector3(0f, 60f, 0f));
            }, withGameManager: false);
        }

        public GameplayFixture Scene { get; }

        public BridgeScript Button { get; private set; } = null!;

        public Transform Bridge { get; private set; } = null!;

        public Collider Crate { get; private set; } = null!;

        public Collider Ball { get; private set; } = null!;

        public void Dispose() => Scene.Dispose();
    }
}
