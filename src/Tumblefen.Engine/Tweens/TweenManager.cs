using Tumblefen.Engine.Hosting;

namespace Tumblefen.Engine.Tweens;

/// <summary>Placeholder until the tween layer lands.</summary>
public sealed class TweenManager
{
    internal TweenManager(GameHost host)
    {
        _ = host;
    }

    public int ActiveCount => 0;

    internal void UpdateFrame(float scaledDelta, float unscaledDelta)
    {
    }

    internal void UpdatePhysics(float fixedDelta)
    {
    }

    public int KillAll(bool complete = false) => 0;
}
