using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Scenes;

/// <summary>
/// A loaded (or loading) scene: its root objects in order and the look it asks of the renderer.
/// A scene joins the host's scene list when its load starts and leaves it when its unload completes.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(GameHost host, string name, int handle)
    {
        Host = host;
        Name = name;
        Handle = handle;
    }

    public GameHost Host { get; }

    public string Name { get; }

    /// <summary>A number unique to this load of the scene.</summary>
    public int Handle { get; }

    /// <summary>True once the scene's objects are built and created, until its unload completes.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Sky, fog and ambient light; the renderer uses the active scene's.</summary>
    public RenderSettings RenderSettings { get; } = new();

    public int RootCount => _roots.Count;

    public SceneObject GetRoot(int index) => _roots[index];

    /// <summary>A new root object in this scene.</summary>
    public SceneObject CreateObject(string name) => new(name, this);

    /// <summary>Copies the root list into <paramref name="results"/> (cleared first).</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_roots);
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>The first root object of this name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name && !r.IsDestroyed) return r;
        }
        return null;
    }

    public override string ToString() => Name;
}
