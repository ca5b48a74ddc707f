namespace Tumblefen.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: scene objects and components.
/// A destroyed object stays a valid C# reference but tests as absent through <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame of the request, or at once for the immediate form).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request until the destruction (and after it).</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Asks for destruction at the end of this frame; see <see cref="Hosting.GameHost.Destroy"/>.</summary>
    public abstract void Destroy();
}
