using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;

namespace Tumblefen.Engine.Scenes;

/// <summary>
/// Scene definitions by name and the list of loaded scenes. Loads and unloads are asynchronous: a scene joins the list when
/// its load starts (not yet <see cref="Scene.IsLoaded"/>), is built in the scene phase of a later frame, and leaves the list
/// when its unload completes. Operations are carried out, and complete, in the order they were started.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> _scenes = new();
    private readonly List<SceneOperation> _pending = new();
    private readonly List<SceneOperation> _ready = new();
    private int _nextHandle = 1;

    internal SceneManager(GameHost host)
    {
        _host = host;
        PersistentScene = new Scene(host, "SurvivesLoads", 0) { IsLoaded = true };
    }

    /// <summary>Holds the objects that survive scene loads; not counted among the loaded scenes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene new objects without a parent belong to by default, and whose render settings the renderer uses.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Number of scenes in the list, loading ones included.</summary>
    public int SceneCount => _scenes.Count;

    /// <summary>True while some load or unload has not completed.</summary>
    public bool HasPendingOperations => _pending.Count > 0;

    public Scene GetSceneAt(int index) => _scenes[index];

    /// <summary>Registers a scene definition under its name, replacing one of the same name.</summary>
    public void Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        _definitions[definition.Name] = definition;
    }

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>The first scene in the list with exactly this name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _scenes)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    /// <summary>Makes a loaded scene the active one. False when it is not loaded yet.</summary>
    public bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !_scenes.Contains(scene)) return false;
        ActiveScene = scene;
        return true;
    }

    /// <summary>
    /// Starts loading the named scene. Returns null, with an error logged, when no definition has that name.
    /// The scene joins the list at once and is built in a later frame.
    /// </summary>
    public SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!_definitions.ContainsKey(name))
        {
            _host.Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var scene = new Scene(_host, name, _nextHandle++);
        _scenes.Add(scene);
        var op = new SceneOperation(SceneOperationKind.Load, scene, mode, _host.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>
    /// Starts unloading a scene. Returns null when the scene is not in the list, or, with a warning, when it is the only one
    /// that no unload under way will take away (the last loaded scene is never unloaded). A scene that is still loading is
    /// unloaded right after its load completes: operations are carried out in start order, so the load's creation steps
    /// and completion come first, then the unload's.
    /// </summary>
    public SceneOperation? UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_scenes.Contains(scene)) return null;
        if (CountScenesStaying() <= 1 && !IsUnloadPending(scene))
        {
            _host.Log.Warning($"Unloading the last loaded scene '{scene.Name}' is not supported.");
            return null;
        }
        var op = new SceneOperation(SceneOperationKind.Unload, scene, LoadSceneMode.Additive, _host.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    // Scenes in the list that no pending unload will take away.
    private int CountScenesStaying()
    {
        int count = 0;
        foreach (var s in _scenes)
        {
            if (!IsUnloadPending(s)) count++;
        }
        return count;
    }

    private bool IsUnloadPending(Scene scene)
    {
        foreach (var op in _pending)
        {
            if (op.Kind == SceneOperationKind.Unload && op.Scene == scene) return true;
        }
        return false;
    }

    /// <summary>Loads a scene at once, inside the call: only for the host's boot, before the first frame.</summary>
    internal Scene LoadSceneImmediate(string name)
    {
        if (!_definitions.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' has not been registered.", nameof(name));
        var scene = new Scene(_host, name, _nextHandle++);
        _scenes.Add(scene);
        Build(scene);
        return scene;
    }

    /// <summary>Scene phase of the frame: carries out, in start order, every operation started before this frame.</summary>
    internal void ProcessOperations()
    {
        if (_pending.Count == 0) return;
        long frame = _host.Time.FrameCount;
        _ready.Clear();
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].StartFrame < frame) _ready.Add(_pending[i]);
        }
        foreach (var op in _ready)
        {
            _pending.Remove(op);
            try
            {
                if (op.Kind == SceneOperationKind.Load) CarryOutLoad(op);
                else CarryOutUnload(op.Scene);
            }
            catch (Exception e)
            {
                _host.ReportException(e, $"scene '{op.Scene.Name}'");
            }
            op.Complete(_host.ReportException, _host.PostNextFrame);
        }
        _ready.Clear();
    }

    private void CarryOutLoad(SceneOperation op)
    {
        if (!_scenes.Contains(op.Scene)) return;
        if (op.Mode == LoadSceneMode.Single)
        {
            // Operations run in start order, so a scene still loading here was asked for after this one: it stays.
            for (int i = _scenes.Count - 1; i >= 0; i--)
            {
                if (_scenes[i] != op.Scene && _scenes[i].IsLoaded) CarryOutUnload(_scenes[i]);
            }
        }
        Build(op.Scene);
    }

    private void Build(Scene scene)
    {
        var definition = _definitions[scene.Name];
        var lifecycle = _host.Lifecycle;
        lifecycle.BeginAssembly();
        try
        {
            definition.Build(scene);
        }
        finally
        {
            scene.IsLoaded = true;
            ActiveScene ??= scene;
            lifecycle.EndAssembly(scene);
        }
    }

    private readonly List<SceneObject> _unloadRoots = new();

    private void CarryOutUnload(Scene scene)
    {
        if (!_scenes.Contains(scene)) return;
        scene.GetRootObjects(_unloadRoots);
        foreach (var root in _unloadRoots) _host.Lifecycle.DestroyImmediate(root);
        _unloadRoots.Clear();
        _scenes.Remove(scene);
        scene.IsLoaded = false;
        if (ActiveScene == scene)
        {
            ActiveScene = null;
            foreach (var s in _scenes)
            {
                if (s.IsLoaded)
                {
                    ActiveScene = s;
                    break;
                }
            }
        }
    }
}
