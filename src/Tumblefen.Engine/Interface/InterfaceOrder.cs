namespace Tumblefen.Engine.Interface;

/// <summary>The order canvases draw in (and, backwards, are hit in): by sort order, ties in the order they were enabled.</summary>
public static class InterfaceOrder
{
    /// <summary>Copies <paramref name="canvases"/> into <paramref name="buffer"/> (grown when too small) in drawing order; returns the count.</summary>
    public static int Sort(IReadOnlyList<Canvas> canvases, ref Canvas[] buffer)
    {
        ArgumentNullException.ThrowIfNull(canvases);
        int count = canvases.Count;
        if (buffer.Length < count) buffer = new Canvas[Math.Max(count, buffer.Length * 2)];
        for (int i = 0; i < count; i++) buffer[i] = canvases[i];
        // Insertion sort: stable, allocation-free, and the list is a handful long.
        for (int i = 1; i < count; i++)
        {
            var item = buffer[i];
            int j = i - 1;
            while (j >= 0 && buffer[j].SortOrder > item.SortOrder)
            {
                buffer[j + 1] = buffer[j];
                j--;
            }
            buffer[j + 1] = item;
        }
        return count;
    }
}
