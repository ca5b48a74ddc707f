using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// The static trigger colliders (coins, zones, the finish line, the death floor) ordered along x, for finding the ones whose
/// bounds meet a kinematic collider's without walking the whole broad phase: a course runs along +x, so a box meets the few
/// triggers whose span along x reaches it. Triggers wider than <see cref="WideSpan"/> are kept apart and always looked at.
/// Bounds are the shapes' own world bounds, read when a trigger joins or moves (a static body's bounds change only then).
/// </summary>
internal sealed class StaticTriggerIndex
{
    /// <summary>In metres along x: a trigger this wide or wider is looked at for every box.</summary>
    public const float WideSpan = 8f;

    private readonly List<Entry> _narrow = new(JitterCapacities.Contacts);
    private readonly List<Entry> _wide = new(8);

    // The widest narrow trigger along x: a box can only meet narrow triggers that start at most this far before it.
    private float _widest;

    public int Count => _narrow.Count + _wide.Count;

    public void Add(PhysicsBody body)
    {
        var entry = Entry.Of(body);
        body.IsIndexedTrigger = true;
        if (entry.IsWide)
        {
            _wide.Add(entry);
            return;
        }
        _narrow.Add(entry);
        _widest = MathF.Max(_widest, entry.Span);
        SiftDown(_narrow.Count - 1);
    }

    public void Remove(PhysicsBody body)
    {
        body.IsIndexedTrigger = false;
        int i = IndexOf(_narrow, body);
        if (i >= 0) _narrow.RemoveAt(i);
        else if ((i = IndexOf(_wide, body)) >= 0) _wide.RemoveAt(i);
        if (_narrow.Count == 0) _widest = 0f;
    }

    /// <summary>The trigger's body was moved or turned: its bounds are read again and it takes its new place.</summary>
    public void Moved(PhysicsBody body)
    {
        Remove(body);
        Add(body);
    }

    /// <summary>Adds to <paramref name="hits"/> the shapes of the triggers whose bounds meet <paramref name="box"/>.</summary>
    public void Query(List<IDynamicTreeProxy> hits, in JBoundingBox box)
    {
        // A little slack for the rounding of a span: touching bounds meet.
        float reach = box.Min.X - _widest - 1e-3f;
        for (int i = UpperBound(box.Max.X) - 1; i >= 0; i--)
        {
            var entry = _narrow[i];
            if (entry.MinX < reach) break;
            if (!JBoundingBox.Disjoint(entry.Shape.WorldBoundingBox, box)) hits.Add(entry.Shape);
        }
        for (int i = 0; i < _wide.Count; i++)
        {
            var shape = _wide[i].Shape;
            if (!JBoundingBox.Disjoint(shape.WorldBoundingBox, box)) hits.Add(shape);
        }
    }

    // The first narrow entry that starts beyond x.
    private int UpperBound(float x)
    {
        int low = 0, high = _narrow.Count;
        while (low < high)
        {
            int middle = (low + high) >> 1;
            if (_narrow[middle].MinX <= x) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    // The entry at index, just added at the end, moves back to its place in the order.
    private void SiftDown(int index)
    {
        var entry = _narrow[index];
        while (index > 0 && _narrow[index - 1].MinX > entry.MinX)
        {
            _narrow[index] = _narrow[index - 1];
            index--;
        }
        _narrow[index] = entry;
    }

    private static int IndexOf(List<Entry> entries, PhysicsBody body)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Body == body) return i;
        }
        return -1;
    }

    private readonly record struct Entry(PhysicsBody Body, Jitter2.Collision.Shapes.RigidBodyShape Shape, float MinX, float Span)
    {
        public bool IsWide => Span >= WideSpan;

        public static Entry Of(PhysicsBody body)
        {
            var shape = body.Colliders[0].Shape!;
            var bounds = shape.WorldBoundingBox;
            return new Entry(body, shape, bounds.Min.X, bounds.Max.X - bounds.Min.X);
        }
    }
}
