using System.Numerics;

namespace Tumblefen.Engine.Physics;

// The flight recorder's hooks (see PhysicsWatch): off unless TUMBLEFEN_PHYSICS_WATCH names a file.
public sealed partial class PhysicsWorld
{
    private readonly PhysicsWatch? _watch;

    private void WatchInsideTheStep()
    {
        _world.PreSubStep += _ => WatchPoint(PhysicsWatch.Point.AfterNarrowPhase, null);
        _world.PostSubStep += _ => WatchPoint(PhysicsWatch.Point.AfterSolve, null);
    }

    private void WatchPoint(PhysicsWatch.Point point, Exception? exception)
    {
        if (_watch is null || _watch.Dumped) return;
        bool bad = _watch.Record(point, _bodies, _host.Time.FrameCount);
        if (!bad && exception is null) return;
        string what = exception is null ? "first non-finite value" : "failed step";
        string? path = _watch.Dump($"{what} at {point}", exception);
        _host.Log.Error($"Physics watch: {what} at {point}, frame {_host.Time.FrameCount}; the last steps are in {path}.");
    }

    /// <summary>With the watch on, the first non-finite value given to a body by script is logged with where it came from.</summary>
    internal void NoteInput(string what, Vector3 value)
    {
        if (_watch is null || _noted || (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))) return;
        _noted = true;
        _host.Log.Error($"Physics watch: {what} given {value} at frame {_host.Time.FrameCount}:\n{Environment.StackTrace}");
    }

    private bool _noted;
}
