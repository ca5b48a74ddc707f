namespace Tumblefen.Game.Content.Scenes;

/// <summary>What drifts across an environment's sky.</summary>
public enum SkyKind
{
    /// <summary>Round puffy clouds.</summary>
    Clouds = 0,

    /// <summary>Long thin streaks of cloud, as at dusk.</summary>
    Wisps = 1,

    /// <summary>Smoke rising from a crater in the far range, and drifting ash.</summary>
    Smoke = 2,

    /// <summary>Stars, and a moon.</summary>
    Stars = 3,
}
