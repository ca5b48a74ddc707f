namespace Tumblefen.Engine.Scenes;

/// <summary>
/// An authored scene: a name and a builder that creates the scene's objects in order, adds their components and sets their
/// field values, as an editor would. The builder runs inside an assembly, so no creation step runs until it has returned.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<Scene> Build { get; }
}
