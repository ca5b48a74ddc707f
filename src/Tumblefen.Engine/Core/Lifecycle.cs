/*
 * Takes behaviours from assembly to destruction. BeginAssembly and EndAssembly come in pairs;
 * while one is open, new behaviours are only collected, and the outermost end creates and enables
 * them. Enable puts a behaviour in the update, physics and start lists, and Disable blanks its
 * slot in the first two. RunStarts has to reach a behaviour before RunUpdates or RunPhysicsSteps
 * will step it. Destroy requests wait in a queue until FlushDestroyQueue, which disables, cancels
 * scheduled work and then runs the destroy step.
 */
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Core;

/// <summary>
/// Runs the behaviours' lifecycle steps: creation after assembly, enable and disable, the first-frame queue,
/// the per-frame and physics-step lists, and destruction. Lists are only appended to or nulled out while they are walked,
/// and compacted after the walk, so steps may enable, disable or destroy anything.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    /// <summary>
    /// Behaviours added while an assembly is open; the outermost EndAssembly empties it.
    /// </summary>
    private readonly List<Behaviour> _assembled = new();
    private readonly List<SceneObject> _assemblyRoots = new();
    private readonly List<Behaviour?> _updateList = new();
    private readonly List<Behaviour?> _physicsList = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Set when Disable blanks a slot, so the list is compacted only when needed. Until then
    /// UpdateCount includes the blank slots.
    /// </summary>
    private bool _updateListHasHoles;
    private bool _physicsListHasHoles;
    private int _assemblyDepth;

    public Lifecycle(GameHost host) => _host = host;

    public bool IsAssembling => _assemblyDepth > 0;

    /// <summary>Number of behaviours with a per-frame step (for benchmarks and tests).</summary>
    public int UpdateCount => _updateList.Count;

    public void BeginAssembly() => _assemblyDepth++;

    // Only the outermost assembly walks its roots: a template copied inside a scene or template build lies in that build's
    // hierarchy and is created in its place there. A copy placed outside it is found through the assembled list.
    public void EndAssembly(Scene scene)
    {
        if (_assemblyDepth == 1)
        {
            for (int i = 0; i < scene.RootCount; i++) _assemblyRoots.Add(scene.GetRoot(i));
        }
        EndAssembly();
    }

    public void EndAssembly(SceneObject root)
    {
        if (_assemblyDepth == 1) _assemblyRoots.Add(root);
        EndAssembly();
    }

    private void EndAssembly()
    {
        // With a template built inside a scene the depth goes 1, 2, 1, 0: the inner end returns
        // here at 1, and only the scene's end goes on to run creation steps.
        if (--_assemblyDepth > 0) return;
        // Creation steps run only once the whole scene or template exists, in authored order: parents before children.
        for (int i = 0; i < _assemblyRoots.Count; i++)
        {
            var root = _assemblyRoots[i];
            if (!root.IsDestroyed) ActivateTree(root);
        }
        _assemblyRoots.Clear();
        // Picks up active behaviours that no root walk reached. The stage test skips those already
        // created.
        for (int i = 0; i < _assembled.Count; i++)
        {
            var b = _assembled[i];
            if (b.Stage == LifeStage.Assembled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy) ActivateTree(b.SceneObject);
        }
        _assembled.Clear();
    }

    public void OnComponentAdded(Behaviour b)
    {
        if (_assemblyDepth > 0)
        {
            _assembled.Add(b);
            return;
        }
        // On an inactive object the behaviour stays Assembled; ActivateTree creates it when the
        // object is activated.
        if (!b.SceneObject.ActiveInHierarchy) return;
        Create(b);
        // Checked again because OnCreate may have disabled or destroyed the behaviour or
        // deactivated its object.
        if (b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy) Enable(b);
    }

    public void OnActivated(SceneObject obj)
    {
        // Ignored during assembly, because the closing walk reads the active state as it stands
        // then.
        if (_assemblyDepth == 0) ActivateTree(obj);
    }

    public void OnDeactivated(SceneObject obj)
    {
        if (_assemblyDepth == 0) DeactivateTree(obj);
    }

    /// <summary>
    /// Brings the running state in line with the Enabled flag. The caller must already have checked
    /// that the behaviour is created and its object active, as the Enabled setter does.
    /// </summary>
    public void ApplyEnabled(Behaviour b)
    {
        if (b.Enabled && !b.IsActiveAndEnabled) Enable(b);
        else if (!b.Enabled && b.IsActiveAndEnabled) Disable(b);
    }

    private void ActivateTree(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not Behaviour b || b.IsDestroyed) continue;
            // Tested for each behaviour, since an earlier one's step may have deactivated the
            // object. The rest then keep their stage until the next activation.
            if (!obj.ActiveInHierarchy) return;
            if (b.Stage == LifeStage.Assembled) Create(b);
            if (b.Enabled && !b.IsActiveAndEnabled && !b.IsDestroyed && obj.ActiveInHierarchy) Enable(b);
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed) ActivateTree(child);
        }
    }

    private void DeactivateTree(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not Behaviour b) continue;
            if (b.IsActiveAndEnabled) Disable(b);
            // A disabled component's routines stop with its object too.
            _host.Scheduler.StopRoutines(b);
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
    }

    private void Create(Behaviour b)
    {
        // Set before OnCreate so that a walk started from inside that step does not create the
        // behaviour a second time.
        b.Stage = LifeStage.Created;
        // Exceptions are reported and swallowed here, as around the other steps, so one failing
        // behaviour does not stop the walk for the rest.
        try
        {
            b.OnCreate();
        }
        catch (Exception e)
        {
            _host.ReportException(e, b.ToString());
        }
    }

    private void Enable(Behaviour b)
    {
        // Set before OnEnable because that step may depend on it: AudioSource.OnEnable calls Play,
        // which returns at once while this is false.
        b.IsActiveAndEnabled = true;
        if (b.Steps.HasUpdate) _updateList.Add(b);
        if (b.Steps.HasPhysicsStep) _physicsList.Add(b);
        // StartQueued keeps a behaviour that is switched off and on before the start phase from
        // being queued twice.
        if (!b.HasStarted && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        try
        {
            b.OnEnable();
        }
        catch (Exception e)
        {
            _host.ReportException(e, b.ToString());
        }
    }

    private void Disable(Behaviour b)
    {
        b.IsActiveAndEnabled = false;
        if (b.Steps.HasUpdate) _updateListHasHoles |= NullOut(_updateList, b);
        if (b.Steps.HasPhysicsStep) _physicsListHasHoles |= NullOut(_physicsList, b);
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            _host.ReportException(e, b.ToString());
        }
    }

    /// <summary>
    /// Blanks the slot instead of removing it, so a running walk keeps its indexes: if A disables B
    /// in [A, B, C], the list becomes [A, null, C] and C is still reached at index 2.
    /// </summary>
    private static bool NullOut(List<Behaviour?> list, Behaviour b)
    {
        int i = list.IndexOf(b);
        if (i < 0) return false;
        list[i] = null;
        return true;
    }

    /// <summary>First-frame phase: starts every queued behaviour that is still active and enabled, repeating for behaviours that appear meanwhile.</summary>
    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // The batch is a copy, so a Start that enables other behaviours can add to the queue
            // while this loop runs; the outer loop then takes those.
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                // Cleared even when the behaviour is skipped below, so one that is disabled now
                // can queue again when it is next enabled.
                b.StartQueued = false;
                if (b.IsDestroyed || b.IsDestroyRequested || b.HasStarted || !b.IsActiveAndEnabled) continue;
                // Set before the call, so a Start that throws is not retried and the behaviour
                // still gets its updates.
                b.Stage = LifeStage.Started;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    _host.ReportException(e, b.ToString());
                }
            }
            _startBatch.Clear();
        }
    }

    /// <summary>Per-frame phase. Behaviours enabled during the walk get their first step next frame.</summary>
    public void RunUpdates(bool paused = false)
    {
        // The count is fixed up front, so entries appended during the walk lie beyond it and wait
        // for the next one.
        int count = _updateList.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _updateList[i];
            if (b is null || !b.HasStarted || b.IsDestroyRequested) continue;
            if (paused && !b.RunsWhilePaused) continue;
            try
            {
                b.Update();
            }
            catch (Exception e)
            {
                _host.ReportException(e, b.ToString());
            }
        }
        if (_updateListHasHoles)
        {
            _updateList.RemoveAll(static b => b is null);
            _updateListHasHoles = false;
        }
    }

    /// <summary>The behaviours' part of one physics step.</summary>
    public void RunPhysicsSteps()
    {
        int count = _physicsList.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _physicsList[i];
            if (b is null || !b.HasStarted || b.IsDestroyRequested) continue;
            try
            {
                b.PhysicsStep();
            }
            catch (Exception e)
            {
                _host.ReportException(e, b.ToString());
            }
        }
        if (_physicsListHasHoles)
        {
            _physicsList.RemoveAll(static b => b is null);
            _physicsListHasHoles = false;
        }
    }

    public void RequestDestroy(EngineObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        // Marking the whole subtree stops its starts, updates and physics steps at once, although
        // OnDisable and OnDestroy wait for the flush.
        if (obj is SceneObject so) MarkSubtreeRequested(so);
        _destroyQueue.Add(obj);
    }

    private static void MarkSubtreeRequested(SceneObject so)
    {
        so.IsDestroyRequested = true;
        for (int i = 0; i < so.ComponentCount; i++) so.GetComponentAt(i).IsDestroyRequested = true;
        for (int i = 0; i < so.Transform.ChildCount; i++) MarkSubtreeRequested(so.Transform.GetChild(i).SceneObject);
    }

    /// <summary>End-of-frame phase: carries out the destroy requests of this frame, and any they cause.</summary>
    public void FlushDestroyQueue()
    {
        // Count is read on each pass, so requests made by OnDisable or OnDestroy are carried out
        // in this same flush.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj is SceneObject so) DestroyImmediate(so);
            else if (obj is Behaviour b) DestroyImmediate(b);
        }
        _destroyQueue.Clear();
    }

    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // The steps run while the object is still linked to its parent or scene; only the top of
        // the tree is unlinked afterwards.
        DestroyTree(obj);
        if (obj.Transform.Parent is { } parent) parent.DetachChildForDestroy(obj.Transform);
        else obj.Scene.RemoveRoot(obj);
    }

    /// <summary>
    /// Ends the object's own behaviours, then its children, and flags the object last. The walk
    /// itself unlinks nothing, which keeps the child indexes steady.
    /// </summary>
    private void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyRequested = true;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is Behaviour b) EndBehaviour(b);
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) DestroyTree(obj.Transform.GetChild(i).SceneObject);
        obj.Transform.IsDestroyed = true;
        obj.IsDestroyed = true;
    }

    public void DestroyImmediate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        EndBehaviour(b);
        b.SceneObject.RemoveComponentForDestroy(b);
    }

    private void EndBehaviour(Behaviour b)
    {
        // A behaviour destroyed earlier on its own is skipped when its object goes, so OnDestroy
        // runs once.
        if (b.IsDestroyed) return;
        b.IsDestroyRequested = true;
        if (b.IsActiveAndEnabled) Disable(b);
        // Comes after Disable so that delayed calls and routines begun in OnDisable are dropped as
        // well.
        _host.Scheduler.CancelInvokes(b);
        _host.Scheduler.StopRoutines(b);
        if (b.Stage != LifeStage.Assembled)
        {
            try
            {
                b.OnDestroy();
            }
            catch (Exception e)
            {
                _host.ReportException(e, b.ToString());
            }
        }
        // Set after OnDestroy, so IsAlive still returns true for the behaviour inside its own
        // destroy step.
        b.Stage = LifeStage.Destroyed;
        b.IsDestroyed = true;
    }
}
