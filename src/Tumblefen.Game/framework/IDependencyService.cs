namespace Tumblefen.Game.Framework;

/// <summary>Marks a component that the registry can hold and hand out to dependents.</summary>
#pragma warning disable CA1040 // The registry matches services by this marker alone.
public interface IDependencyService
{
}
#pragma warning restore CA1040
