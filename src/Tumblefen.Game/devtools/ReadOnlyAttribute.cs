namespace Tumblefen.Game.Devtools;

/// <summary>Shows the marked field's value in the editor without letting it be edited.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
}
