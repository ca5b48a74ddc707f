namespace Tumblefen.Engine.Core;

/// <summary>A template whose copies carry a <typeparamref name="T"/> on their root; instantiating returns that component.</summary>
public sealed class Template<T> : Template where T : class
{
    public Template(string name, Action<SceneObject> build) : base(name, build)
    {
    }

    /// <summary>A new copy under <paramref name="parent"/>; its root's <typeparamref name="T"/>.</summary>
    public new T Instantiate(Transform parent)
    {
        var root = base.Instantiate(parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' builds no {typeof(T).Name} on its root.");
    }
}
