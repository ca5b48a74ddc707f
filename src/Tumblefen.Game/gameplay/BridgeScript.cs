using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// A pressure button: any collider entering its trigger sinks the button by 0.1 from where it is and tips the bridge for good;
/// any collider leaving sends the button back to its start height.
/// </summary>
public sealed class BridgeScript : Behaviour
{
    public Transform? bridge;

    /// <summary>The button's current movement.</summary>
    public TweenHandle tween;

    /// <summary>The button's world position on its first frame.</summary>
    public Vector3 buttonStartPos;

    /// <summary>The bridge's tipped world rotation, as Euler angles in degrees.</summary>
    public Vector3 bridgeDownPos = new(0f, 0f, -0.1f);

    protected override void Start() => buttonStartPos = Transform.Position;

    protected override void OnTriggerEnter(Collider other)
    {
        tween.Kill();
        if (bridge.IsAlive()) bridge.TweenRotation(bridgeDownPos, 3f);
        tween = Transform.TweenPositionY(Transform.Position.Y - 0.1f, 1f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        tween.Kill();
        tween = Transform.TweenPositionY(buttonStartPos.Y, 1f);
    }
}
