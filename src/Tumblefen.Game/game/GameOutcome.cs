namespace Tumblefen.Game.Game;

public enum GameOutcome
{
    Victory = 0,
    Defeat = 1,

    /// <summary>No finish yet.</summary>
    Undefined = 2,
}
