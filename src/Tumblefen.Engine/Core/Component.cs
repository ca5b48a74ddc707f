using Tumblefen.Engine.Hosting;

namespace Tumblefen.Engine.Core;

/// <summary>A part of a scene object. Every object holds its <see cref="Core.Transform"/> first, then its behaviours in the order added.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    private protected Component(SceneObject owner)
    {
        _sceneObject = owner;
    }

    private protected Component()
    {
    }

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public GameHost Host => SceneObject.Host;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Destroys this component at the end of the frame.</summary>
    public override void Destroy() => Host.Destroy(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component!);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{_sceneObject?.Name ?? "?"} ({GetType().Name})";
}
