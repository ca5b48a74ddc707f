namespace Tumblefen.Engine.Analytics;

/// <summary>
/// Where the game reports how it is played: the start and the end of each level. Called on the main thread, from the
/// game's own events; an implementation must not throw (a failure of its back end is its own to report).
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>A level began; <paramref name="levelNumber"/> is the level counted from 1, as decimal text.</summary>
    void LevelStarted(string levelNumber);

    /// <summary>
    /// A level ended: <paramref name="completed"/> when it was won, <paramref name="score"/> the points it brought,
    /// <paramref name="levelNumber"/> as for <see cref="LevelStarted"/>, and any further properties of the event.
    /// </summary>
    void LevelFinished(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? properties);
}
