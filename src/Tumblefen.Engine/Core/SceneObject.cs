using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Core;

/// <summary>
/// A named object in a scene: a transform, a tag, an active flag and components.
/// Created into a scene (as a root) or under a parent; while its scene or template is being assembled, its components'
/// creation steps wait until the assembly is complete.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag of objects that were given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>A new root object in <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        _components.Add(Transform);
        scene.AddRoot(this);
    }

    /// <summary>A new object as the last child of <paramref name="parent"/>, in the parent's scene, with an identity local pose.</summary>
    public SceneObject(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Name = name;
        Scene = parent.SceneObject.Scene;
        Transform = new Transform(this);
        _components.Add(Transform);
        Transform.AttachInitial(parent);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to.</summary>
    public Scene Scene { get; private set; }

    public GameHost Host => Scene.Host;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf) return false;
            }
            return true;
        }
    }

    /// <summary>Number of components, the transform included.</summary>
    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>A new object as the last child of this one.</summary>
    public SceneObject CreateChild(string name) => new(name, Transform);

    /// <summary>
    /// Sets the active flag. Activating runs pending creation steps and enable steps of the subtree at once;
    /// deactivating runs disable steps and stops the subtree's routines.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMayHaveChanged(was);
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActiveInHierarchy)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy || IsDestroyed) return;
        // Switched back on (a pooled object reused, say), it shows up where it is, not swept from where it was switched off.
        if (now) Transform.Poses.Snap(Transform);
        if (now) Host.Lifecycle.OnActivated(this);
        else Host.Lifecycle.OnDeactivated(this);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/> after the existing ones. Outside an assembly its creation step runs at once when the object is active.</summary>
    public T AddComponent<T>() where T : Behaviour, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed behaviour (not yet attached anywhere).</summary>
    public void AddComponent(Behaviour component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Attach(this);
        component.Steps = BehaviourSteps.For(component.GetType());
        _components.Add(component);
        Host.Lifecycle.OnComponentAdded(component);
    }

    internal void RemoveComponentForDestroy(Component component) => _components.Remove(component);

    /// <summary>The first component that is a <typeparamref name="T"/>, or null. Destroyed components are skipped.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends every component that is a <typeparamref name="T"/> to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first in child order; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every <typeparamref name="T"/> of this object and its descendants, depth first, own components first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            child.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Keeps this root object alive across scene loads by moving it to the host's persistent scene.</summary>
    public void SurviveSceneLoads()
    {
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        root.SceneObject.MoveToScene(Host.Scenes.PersistentScene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
            Scene = scene;
            scene.AddRoot(this);
        }
        else
        {
            Scene = scene;
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MoveToScene(scene);
    }

    /// <summary>Destroys this object and its subtree at the end of the frame.</summary>
    public override void Destroy() => Host.Destroy(this);

    public override string ToString() => Name;
}
