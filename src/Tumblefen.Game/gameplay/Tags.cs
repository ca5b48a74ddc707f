namespace Tumblefen.Game.Gameplay;

/// <summary>The tags gameplay compares; the content tags its objects with the same constants.</summary>
public static class Tags
{
    /// <summary>The character's scene object, which carries its collider and rigid body.</summary>
    public const string Player = "Player";

    /// <summary>Course surfaces the character lands on; touching one restores its jumps.</summary>
    public const string Platform = "Platform";

    /// <summary>The trigger at the end of the course that wins the level.</summary>
    public const string Finish = "Finish";
}
