namespace Tumblefen.Game.Framework;

public static class ListExtensions
{
    /// <summary>An element chosen with one integer draw from the engine's seeded generator; an empty list fails with an index error.</summary>
    public static T GetRandomElement<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list[RunningHost.Current.Random.Range(0, list.Count)];
    }

    /// <summary>
    /// A new list in uniformly random order; the input is left as it is. The keys come from fresh random identifiers, not
    /// from the engine's generator, so a shuffle neither uses nor disturbs the level seed.
    /// </summary>
    public static List<T> Shuffle<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.OrderBy(static _ => Guid.NewGuid()).ToList();
    }
}
