using System.Reflection;
using Jitter2;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// Capacities inside Jitter that it offers no setting for, set up front through its private fields. Each change keeps Jitter
/// correct at any size (it grows what fills up), and each one is skipped, changing nothing, should a Jitter build keep these
/// elsewhere; the physics tests check that they took.
/// </summary>
internal static class JitterCapacities
{
    /// <summary>
    /// Slots given to a new world's pair table: 2 KB, room for 128 pairs before the table grows. The table only holds pairs
    /// with a dynamic body (see PhysicsWorld.MayMeet): a course has a dozen at most, the character and what is around it.
    /// </summary>
    public const int PairTableSlots = 256;

    /// <summary>Contacts (and links to other moving bodies) a body has room for before its first contact.</summary>
    public const int ContactsPerBody = 4;

    /// <summary>Contacts the world has records and room for before it allocates: several levels' worth of what is touching at once.</summary>
    public const int Contacts = 128;

    /// <summary>Bodies the world's own lists have room for: a course and the next one being built.</summary>
    public const int Bodies = 512;

    /// <summary>Spare bodies kept beyond one for each collider and rigid body alive.</summary>
    public const int SpareBodiesAhead = 16;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? PairTableField = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", Private);
    private static readonly FieldInfo? ContactsField = typeof(JitterBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? ConnectionsField = typeof(JitterBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? IslandBodiesField = typeof(Jitter2.Collision.Island).GetField("InternalBodies", Private);

    /// <summary>Bodies an island (a group of touching moving bodies) has room for before it grows.</summary>
    public const int BodiesPerIsland = 8;

    /// <summary>Spare islands the world has for splitting groups apart.</summary>
    public const int SpareIslands = 64;

    /// <summary>
    /// Jitter walks every slot of the broad phase's table of potential pairs in each step, and starts it at 16,384 slots
    /// (128 KB) whatever the world holds; a course needs a dozen pairs, so most of a step went into walking empty slots. The world's empty table is swapped for one of <paramref name="slots"/> (a power of two, at least 128 so that
    /// Jitter's pruning, which visits 1/128 of the slots per step, still visits some). Jitter doubles it (straight back to its
    /// own minimum) once it is half full, and never shrinks it below that minimum. Returns whether the table now has that size.
    /// </summary>
    public static bool TrySizePairTable(World world, int slots)
    {
        if (slots < 128 || (slots & (slots - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(slots), slots, "A power of two of at least 128.");
        var tree = world.DynamicTree;
        if (tree.HashSetInfo.Count != 0) return false;
        var table = PairTableField?.GetValue(tree);
        var slotsField = table?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        if (slotsField?.FieldType is not { IsArray: true } arrayType || arrayType.GetElementType() is not { } pairType) return false;
        slotsField.SetValue(table, Array.CreateInstance(pairType, slots));
        return tree.HashSetInfo.TotalSize == slots;
    }

    /// <summary>
    /// A new Jitter body keeps its contacts and links in collections made empty, which allocate at the body's first contact;
    /// here they get room for a few while the body is being made, outside play.
    /// </summary>
    public static void PrimeBody(JitterBody body)
    {
        if (ContactsField?.GetValue(body) is HashSet<Jitter2.Dynamics.Arbiter> contacts) contacts.EnsureCapacity(ContactsPerBody);
        if (ConnectionsField?.GetValue(body) is List<JitterBody> connections) connections.Capacity = Math.Max(connections.Capacity, ContactsPerBody);
        PrimeIsland(body.Island);
    }

    // An island keeps its bodies in a set made empty; bodies touching merge their islands into one.
    private static void PrimeIsland(Jitter2.Collision.Island island) =>
        EnsureCapacity(IslandBodiesField?.GetValue(island), BodiesPerIsland);

    /// <summary>
    /// The world keeps its contacts in a dictionary split into shards (one per few cores), each made empty and filled at the
    /// first contact whose key falls into it; its contact records and its spare islands come from pools that start empty; and
    /// the deterministic solver sorts the contacts into lists that start empty. All of these get room up front here.
    /// </summary>
    public static void PrimeWorld(World world)
    {
        var sharded = typeof(World).GetField("arbiters", Private)?.GetValue(world);
        if (sharded?.GetType().GetField("dictionaries", Private)?.GetValue(sharded) is Array shards)
        {
            foreach (object? shard in shards) EnsureCapacity(shard, Math.Max(4, 2 * Contacts / Math.Max(1, shards.Length)));
        }
        if (typeof(World).GetField("arbiterPool", Private)?.GetValue(world) is Stack<Jitter2.Dynamics.Arbiter> pool)
        {
            while (pool.Count < Contacts) pool.Push(new Jitter2.Dynamics.Arbiter());
        }
        if (typeof(World).GetField("islandPool", Private)?.GetValue(world) is Stack<Jitter2.Collision.Island> islands)
        {
            while (islands.Count < SpareIslands)
            {
                var island = new Jitter2.Collision.Island();
                PrimeIsland(island);
                islands.Push(island);
            }
        }
        foreach (string name in (ReadOnlySpan<string>)["sortedContacts", "islandRanges", "handleToIsland", "dispatchArbiters", "retiredArbiters", "inactivateIslands"])
        {
            EnsureCapacity(typeof(World).GetField(name, Private)?.GetValue(world), Contacts);
        }
        // The broad phase's tree: its nodes (two a shape; a course and the next one being built) and its list of the shapes
        // that moved in a step.
        var tree = world.DynamicTree;
        Grow(tree, typeof(Jitter2.Collision.DynamicTree).GetField("nodes", Private), 4 * Bodies);
        var moved = typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", Private)?.GetValue(tree);
        Grow(moved, moved?.GetType().GetField("array", Private), Contacts);
    }

    // Swaps an array field for a larger copy; only ever done to a world that has not been stepped.
    private static void Grow(object? owner, FieldInfo? field, int length)
    {
        if (owner is null || field?.GetValue(owner) is not Array array || array.Length >= length) return;
        var larger = Array.CreateInstance(array.GetType().GetElementType()!, length);
        Array.Copy(array, larger, array.Length);
        field.SetValue(owner, larger);
    }

    // Lists, dictionaries, sets, stacks and queues all have this method.
    private static void EnsureCapacity(object? collection, int capacity) =>
        collection?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [capacity]);

    /// <summary>Room for contacts the body has now (for the tests).</summary>
    public static int ContactCapacity(JitterBody body) =>
        ContactsField?.GetValue(body) is HashSet<Jitter2.Dynamics.Arbiter> contacts ? contacts.EnsureCapacity(0) : -1;
}
