using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// Carries its object through its parent's space at a steady <see cref="velocity"/> and starts again from where it began once
/// it has gone <see cref="distance"/> metres: clouds across the sky, stars turning over, smoke rising from a crater. Its size
/// can swell along the way and grow from nothing at the start and shrink to nothing at the end, so a puff of smoke is born
/// small and is gone before it starts again. It moves every frame, in game time, and stands still in a pause.
/// </summary>
public sealed class Drifter : Behaviour
{
    /// <summary>Metres per second, in the parent's space.</summary>
    public Vector3 velocity;

    /// <summary>How far it goes before it starts again, in metres; 0 to go on for ever.</summary>
    public float distance;

    /// <summary>How much of the way it has gone at the start, 0..1, so that drifters set off spread out along it.</summary>
    public float phase;

    /// <summary>Its scale at the end of the way as a multiple of its scale at the start; 1 keeps its size.</summary>
    public float growth = 1f;

    /// <summary>Share of the way (0..0.5) at each end over which it grows from nothing and shrinks back; 0 for none.</summary>
    public float fade;

    private Vector3 _start;
    private Vector3 _scale;
    private float _travelled;

    protected override void Start()
    {
        _start = Transform.LocalPosition;
        _scale = Transform.LocalScale;
        _travelled = distance > 0f ? Math.Clamp(phase, 0f, 1f) * distance : 0f;
        Place();
    }

    protected override void Update()
    {
        _travelled += velocity.Length() * Host.Time.DeltaTime;
        if (distance > 0f && _travelled >= distance) _travelled %= distance;
        Place();
    }

    /// <summary>How far along the way it is, 0..1 (0 when it goes on for ever).</summary>
    public float Along => distance > 0f ? _travelled / distance : 0f;

    private void Place()
    {
        float speed = velocity.Length();
        Transform.LocalPosition = speed > 0f ? _start + velocity * (_travelled / speed) : _start;
        if (growth == 1f && fade <= 0f) return;
        float along = Along;
        float size = 1f + (growth - 1f) * along;
        float ends = Math.Clamp(fade, 0f, 0.5f);
        if (ends > 0f) size *= Math.Clamp(MathF.Min(along, 1f - along) / ends, 0f, 1f);
        Transform.LocalScale = _scale * size;
    }
}
