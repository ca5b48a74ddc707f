using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>The game's scene names. No name may contain another: some lookups match by containment.</summary>
public static class SceneNames
{
    public const string BootLoader = SceneHandler.BootLoaderSceneName;
    public const string Gameplay = "Gameplay";
    public const string Interface = "GameUI";
    public const string Meadow = "Meadow";
    public const string Sunset = "Sunset";
    public const string Frost = "Frost";
    public const string Volcano = "Volcano";
    public const string Lagoon = "Lagoon";
    public const string Night = "Night";

    /// <summary>The environment scenes in the order the scene definition lists them.</summary>
    public static readonly string[] Environments = [Meadow, Sunset, Frost, Volcano, Lagoon, Night];
}
