namespace Tumblefen.Engine.Rendering;

/// <summary>How a particle system's particles are drawn.</summary>
public enum ParticleShape
{
    /// <summary>A soft round puff whose alpha falls to its rim: dust, smoke, sparkle.</summary>
    Puff = 0,

    /// <summary>A hard-edged paper flake that spins as it flies and flutters down: confetti.</summary>
    Flake = 1,
}
