namespace Tumblefen.Engine.Core;

/// <summary>Where a behaviour is in its life; tests assert on it.</summary>
public enum LifeStage
{
    /// <summary>Added to an object, creation step not yet run (the object is being assembled or is inactive).</summary>
    Assembled = 0,

    /// <summary>Creation step has run; first-frame step not yet.</summary>
    Created = 1,

    /// <summary>First-frame step has run.</summary>
    Started = 2,

    /// <summary>Destroyed; the destroy step has run if the creation step had.</summary>
    Destroyed = 3,
}
