namespace Tumblefen.Game.Content.Scenes;

/// <summary>The shapes an environment's far-away scenery is made of.</summary>
public enum SceneryKind
{
    /// <summary>Rolling hills with round trees.</summary>
    Hills = 0,

    /// <summary>Mesas and tall cacti under a low sun.</summary>
    Mesas = 1,

    /// <summary>Snowy mounds and pointed pines with ice crystals.</summary>
    Pines = 2,

    /// <summary>Dark rock spires over a glowing plain.</summary>
    Spires = 3,

    /// <summary>Sandy islets with leaning palms.</summary>
    Palms = 4,

    /// <summary>Dark hills with glowing crystals.</summary>
    Crystals = 5,
}
