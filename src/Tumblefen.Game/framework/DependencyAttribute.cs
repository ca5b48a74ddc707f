namespace Tumblefen.Game.Framework;

/// <summary>Asks for the field to be filled from the service registry on the dependent's first frame, and again whenever that service is replaced.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DependencyAttribute : Attribute
{
    /// <summary>Name of a parameterless method of the dependent called each time the field has been filled; empty for none.</summary>
    public string hook = "";
}
