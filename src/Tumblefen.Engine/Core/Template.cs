using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Core;

/// <summary>
/// An object template: an authored builder that makes a fresh copy of an object subtree.
/// Instantiating assembles the whole copy first, then runs its creation steps, all before the call returns.
/// Instantiated while a scene or another template is being built, the copy is part of that build and is created with it,
/// in its place in the hierarchy.
/// </summary>
public class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>A new copy as the last child of <paramref name="parent"/>, with an identity local pose unless the builder sets one.</summary>
    public SceneObject Instantiate(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var lifecycle = parent.Host.Lifecycle;
        lifecycle.BeginAssembly();
        var root = new SceneObject(Name, parent);
        try
        {
            _build(root);
        }
        finally
        {
            lifecycle.EndAssembly(root);
        }
        return root;
    }

    /// <summary>A new copy as a root object of <paramref name="scene"/>.</summary>
    public SceneObject Instantiate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var lifecycle = scene.Host.Lifecycle;
        lifecycle.BeginAssembly();
        var root = new SceneObject(Name, scene);
        try
        {
            _build(root);
        }
        finally
        {
            lifecycle.EndAssembly(root);
        }
        return root;
    }

    public override string ToString() => Name;
}
