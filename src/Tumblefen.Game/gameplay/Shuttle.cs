using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Gameplay;

/// <summary>Moves its object back and forth between its start position and start + <see cref="travel"/>, forever, in physics steps.</summary>
public sealed class Shuttle : Behaviour
{
    /// <summary>Offset of the far end from the start, in world units.</summary>
    public Vector3 travel = new(5f, 0f, 0f);

    /// <summary>Seconds for one way.</summary>
    public float duration = 3f;

    /// <summary>Seconds to wait before the first trip.</summary>
    public float delay = 0.5f;

    private TweenHandle _tween;

    protected override void Start()
    {
        Vector3 from = Transform.Position;
        _tween = Transform.TweenPosition(from + travel, duration)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetDelay(delay)
            .SetUpdate(TweenUpdate.Physics);
    }

    protected override void OnDestroy() => _tween.Kill();
}
