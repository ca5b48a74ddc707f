namespace Tumblefen.Game.Devtools;

/// <summary>Shows the marked field's value in the editor without letting it be edited (the game's state, for watching it play).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyInfiAttribute : Attribute
{
}
