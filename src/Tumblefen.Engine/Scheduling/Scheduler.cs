using System.Collections;
using System.Reflection;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Scheduling;

/// <summary>
/// Delayed calls by method name and routines over frames. Both run in the scheduling phase of the frame, after the per-frame
/// steps; both stop when their component is destroyed, and routines also when its object is deactivated.
/// </summary>
internal sealed class Scheduler
{
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly GameHost _host;
    private readonly List<DelayedCall> _calls = new(64);
    private readonly List<Routine> _routines = new(64);

    // Finished routines' records, reused by the next ones: starting a routine in play allocates only its iterator, which the
    // game's own code makes.
    private readonly Stack<Routine> _spareRoutines = new();
    private int _nextRoutineId = 1;
    private long _nextSequence;

    public Scheduler(GameHost host) => _host = host;

    public int PendingCallCount => _calls.Count;

    public int RoutineCount => _routines.Count;

    public void Invoke(Behaviour target, string methodName, float delaySeconds)
    {
        var method = FindMethod(target.GetType(), methodName);
        if (method is null)
        {
            _host.Log.Error($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.", target);
            return;
        }
        _calls.Add(new DelayedCall(target, method, _host.Time.Elapsed + Math.Max(0f, delaySeconds), _nextSequence++));
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            }
            MethodCache[(type, name)] = found;
            return found;
        }
    }

    public void CancelInvokes(Behaviour target)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Target == target) _calls.RemoveAt(i);
        }
    }

    public bool HasInvokes(Behaviour target)
    {
        foreach (var c in _calls)
        {
            if (c.Target == target) return true;
        }
        return false;
    }

    /// <summary>Scheduling phase: due delayed calls in due order (ties in scheduling order), then the routines whose wait is over.</summary>
    public void Run()
    {
        RunDueCalls();
        RunRoutines();
    }

    private void RunDueCalls()
    {
        double now = _host.Time.Elapsed;
        // Calls scheduled by a call with a zero delay are due too, so keep going until nothing due is left.
        for (int guard = 0; guard < 10000; guard++)
        {
            int best = -1;
            for (int i = 0; i < _calls.Count; i++)
            {
                var c = _calls[i];
                if (c.Due > now) continue;
                if (best < 0 || c.Due < _calls[best].Due || (c.Due == _calls[best].Due && c.Sequence < _calls[best].Sequence)) best = i;
            }
            if (best < 0) return;
            var call = _calls[best];
            _calls.RemoveAt(best);
            if (!call.Target.IsAlive() || call.Target.IsDestroyRequested) continue;
            try
            {
                call.Method.Invoke(call.Target, null);
            }
            catch (TargetInvocationException e)
            {
                _host.ReportException(e.InnerException ?? e, call.Target.ToString());
            }
        }
    }

    public RoutineHandle StartRoutine(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = _spareRoutines.Count > 0 ? _spareRoutines.Pop() : new Routine();
        routine.Begin(_nextRoutineId++, owner, body);
        _routines.Add(routine);
        Step(routine);
        return new RoutineHandle(routine.Id);
    }

    public void StopRoutine(RoutineHandle handle)
    {
        foreach (var r in _routines)
        {
            if (r.Id == handle.Id) r.Finished = true;
        }
    }

    public void StopRoutines(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner) r.Finished = true;
        }
    }

    private void RunRoutines()
    {
        long frame = _host.Time.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Finished) continue;
            // A destroy request already counts: the owner's later steps in this frame are skipped, and so are its routines.
            if (!r.Owner.IsAlive() || r.Owner.IsDestroyRequested)
            {
                r.Finished = true;
                continue;
            }
            // A routine that yielded earlier in this frame (started in a first-frame or per-frame step) waits at least until the next.
            if (r.WaitFrame < frame && IsWaitOver(r)) Step(r);
        }
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Finished)
            {
                r.End();
                _spareRoutines.Push(r);
                continue;
            }
            _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private bool IsWaitOver(Routine r) => r.Wait switch
    {
        null => true,
        Wait.GameTimeWait => _host.Time.Elapsed >= r.ResumeAt,
        Wait.RealTimeWait => _host.Time.RealTime >= r.ResumeAt,
        Wait.ConditionWait c => c.Condition(),
        SceneOperation op => op.IsDone,
        _ => true,
    };

    private void Step(Routine r)
    {
        while (!r.Finished)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _host.ReportException(e, r.Owner.ToString());
                r.Finished = true;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) r.Finished = true;
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            r.Wait = yielded;
            r.WaitFrame = _host.Time.FrameCount;
            r.ResumeAt = yielded switch
            {
                Wait.GameTimeWait w => _host.Time.Elapsed + w.Duration,
                Wait.RealTimeWait w => _host.Time.RealTime + w.Duration,
                _ => 0,
            };
            return;
        }
    }

    private readonly record struct DelayedCall(Behaviour Target, MethodInfo Method, double Due, long Sequence);

    private sealed class Routine
    {
        public int Id { get; private set; }

        public Behaviour Owner { get; private set; } = null!;

        public void Begin(int id, Behaviour owner, IEnumerator body)
        {
            Id = id;
            Owner = owner;
            Stack.Push(body);
            Wait = null;
            ResumeAt = 0;
            WaitFrame = 0;
            Finished = false;
        }

        /// <summary>Lets go of the owner and iterators, so that a spare record keeps nothing alive.</summary>
        public void End()
        {
            Id = 0;
            Owner = null!;
            Stack.Clear();
            Wait = null;
        }

        public Stack<IEnumerator> Stack { get; } = new();

        public object? Wait { get; set; }

        public double ResumeAt { get; set; }

        /// <summary>The frame in which the routine last yielded.</summary>
        public long WaitFrame { get; set; }

        public bool Finished { get; set; }
    }
}
