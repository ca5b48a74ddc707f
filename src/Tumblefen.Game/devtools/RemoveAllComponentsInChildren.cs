using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;

namespace Tumblefen.Game.Devtools;

/// <summary>
/// An editor command ("Delete Children" in the component's menu) that strips a hierarchy down to its bare objects: every
/// component of this object and of its active descendants goes, this one included, and only the objects with their
/// transforms stay.
/// </summary>
public sealed class RemoveAllComponentsInChildren : Behaviour
{
    /// <summary>The entry of the component's menu that runs <see cref="Execute"/>.</summary>
    public const string MenuEntry = "Delete Children";

    /// <summary>
    /// Destroys, at once, every component of this object and of its active descendants except their transforms, the
    /// deepest and last first and this object's own last. Components of inactive descendants stay.
    /// </summary>
    public void Execute()
    {
        var components = new List<Component>();
        SceneObject.GetComponentsInChildren(components);
        components.Reverse();
        foreach (var component in components)
        {
            if (component is Engine.Core.Transform or RectTransform) continue;
            Host.DestroyImmediate(component);
        }
    }
}
