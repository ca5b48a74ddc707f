using System.Diagnostics.CodeAnalysis;

namespace Tumblefen.Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>
    /// The engine's presence test: false for a null reference and for an object that has been destroyed.
    /// Class-level references to components rely on it to treat destroyed components as absent.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? value) => value is not null && !value.IsDestroyed;

    /// <summary>The object itself when alive, otherwise null.</summary>
    public static T? OrNull<T>(this T? value) where T : EngineObject => value.IsAlive() ? value : null;
}
