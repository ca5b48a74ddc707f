namespace Tumblefen.Game.Devtools;

/// <summary>
/// Marks a string field (or a list of them) that names a scene: the editor edits it through a picker of the project's
/// scene names, so it always holds one of them.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneAttribute : Attribute
{
}
