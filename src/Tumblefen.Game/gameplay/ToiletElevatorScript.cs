using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// A lift: while the character is inside its trigger the seat rises to the top point, and it returns when the character
/// leaves. Any collider entering or leaving stops the seat first, so other bodies freeze it where it is.
/// </summary>
public sealed class ToiletElevatorScript : Behaviour
{
    public Transform? toiletSeat;

    public Transform? topPoint;

    /// <summary>The seat's world position on the first frame.</summary>
    public Vector3 Startpos;

    /// <summary>The seat's current movement.</summary>
    public TweenHandle tween;

    protected override void Start()
    {
        if (toiletSeat.IsAlive()) Startpos = toiletSeat.Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        tween.Kill();
        if (!other.CompareTag(Tags.Player) || !toiletSeat.IsAlive() || !topPoint.IsAlive()) return;
        tween = toiletSeat.TweenPosition(topPoint.Position, 3f).SetUpdate(TweenUpdate.Physics);
    }

    protected override void OnTriggerExit(Collider other)
    {
        tween.Kill();
        if (!other.CompareTag(Tags.Player) || !toiletSeat.IsAlive()) return;
        tween = toiletSeat.TweenPosition(Startpos, 1f).SetUpdate(TweenUpdate.Physics);
    }
}
