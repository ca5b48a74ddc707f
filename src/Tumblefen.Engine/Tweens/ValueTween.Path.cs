using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Tweens;

// Path tweens: straight segments from the start position through the given points, at one speed along the whole length.
internal sealed partial class ValueTween
{
    // Corner 0 is the transform's position when the tween starts; _distances[i] is the path length up to corner i.
    // Room for a short path, so that a pooled tween given its first path in play does not grow these.
    private readonly List<Vector3> _corners = new(8);
    private readonly List<float> _distances = new(8);

    public void ForPath(Transform transform, ReadOnlySpan<Vector3> points, float duration)
    {
        Begin(ValueTweenKind.Path, duration);
        _transform = transform;
        Target = transform;
        _corners.Clear();
        _corners.Add(Vector3.Zero);
        for (int i = 0; i < points.Length; i++) _corners.Add(points[i]);
    }

    private void StartPath(Vector3 start)
    {
        _corners[0] = start;
        _distances.Clear();
        _distances.Add(0f);
        for (int i = 1; i < _corners.Count; i++) _distances.Add(_distances[i - 1] + Vector3.Distance(_corners[i - 1], _corners[i]));
    }

    /// <summary>The point at <paramref name="fraction"/> of the path length; outside 0..1 the first or last segment is extended.</summary>
    private Vector3 PointOnPath(float fraction)
    {
        int last = _corners.Count - 1;
        float length = _distances[last];
        if (last == 0 || length <= 0f) return _corners[last];
        float distance = fraction * length;
        int segment = 0;
        while (segment < last - 1 && _distances[segment + 1] < distance) segment++;
        float segmentLength = _distances[segment + 1] - _distances[segment];
        if (segmentLength <= 0f) return _corners[segment + 1];
        return Vector3.Lerp(_corners[segment], _corners[segment + 1], (distance - _distances[segment]) / segmentLength);
    }

    private void ClearPath()
    {
        _corners.Clear();
        _distances.Clear();
    }
}
