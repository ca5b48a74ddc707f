using System.Reflection;
using Jitter2;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// Sizes the broad phase's table of potential pairs. Jitter walks every slot of that table in each step, and starts it at
/// 16,384 slots (128 KB) whatever the world holds; a course needs well under a hundred pairs, so most of a step went into
/// walking empty slots. Jitter has no setting for the size, so the empty table is swapped for a smaller one right after the
/// world is made, before any body joins. The table stays correct at any power-of-two size: Jitter doubles it (straight back
/// to its own minimum) once it is half full, and never shrinks it below that minimum.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots given to a new world: 8 KB, room for 512 pairs before the table grows.</summary>
    public const int Slots = 1024;

    /// <summary>Gives the world's empty pair table <paramref name="slots"/> slots (a power of two, at least 128 so that
    /// Jitter's pruning, which visits 1/128 of the slots per step, still visits some). Returns false, changing nothing, when
    /// this Jitter build does not keep its table where this expects it, or when the table is in use.</summary>
    public static bool TryResize(World world, int slots)
    {
        if (slots < 128 || (slots & (slots - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(slots), slots, "A power of two of at least 128.");
        var tree = world.DynamicTree;
        if (tree.HashSetInfo.Count != 0) return false;
        var tableField = tree.GetType().GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
        var table = tableField?.GetValue(tree);
        var slotsField = table?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        if (slotsField?.FieldType is not { IsArray: true } arrayType || arrayType.GetElementType() is not { } pairType) return false;
        slotsField.SetValue(table, Array.CreateInstance(pairType, slots));
        return tree.HashSetInfo.TotalSize == slots;
    }
}
