/*
 * Drives one value from a start to an end as its position on the tween's timeline moves. A setup
 * method stores the accessors or transform and the end value, and goes through Begin to set the
 * kind and duration. GoTo then does the work: on the first forward move that reaches the delay it
 * captures the start value, and from then on each move turns position into linear progress, eases
 * it and writes the blend. The kind chosen at setup decides which fields the read and write
 * switches use, so the two must stay in step. Clear drops the references so that the instance can
 * be set up again.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Tweens;

/// <summary>
/// One value from its start (read when the tween starts) to its end: a number, vector or colour through delegates, an alpha,
/// or a transform's position, rotation, scale or path. One class for every kind keeps a single pool.
/// </summary>
internal sealed partial class ValueTween : Tween
{
    /// <summary>
    /// Selects which of the fields below are in use. The numeric ones keep old contents after
    /// Clear, so a new kind must set its end value at setup and its start value in ReadStartValues.
    /// </summary>
    private ValueTweenKind _kind;
    /// <summary>
    /// Length of one play, without the delay. Begin keeps it from being negative or NaN.
    /// </summary>
    private double _duration;
    private Func<float>? _singleGetter;
    private Action<float>? _singleSetter;
    private Func<Vector3>? _vectorGetter;
    private Action<Vector3>? _vectorSetter;
    private Func<Color>? _colorGetter;
    private Action<Color>? _colorSetter;
    private Transform? _transform;
    private float _startSingle;
    private float _endSingle;
    private Vector3 _startVector;
    private Vector3 _endVector;
    private Color _startColor;
    private Color _endColor;
    private Quaternion _startRotation;
    private Quaternion _endRotation;

    public ValueTween(TweenManager manager) : base(manager)
    {
    }

    public override double PlayDuration => _duration;

    /// <summary>
    /// Only stores the delegates; the getter is first called when the tween starts. Target is not
    /// set here, unlike in the transform kinds.
    /// </summary>
    public void ForSingle(Func<float> getter, Action<float> setter, float end, float duration)
    {
        Begin(ValueTweenKind.Single, duration);
        _singleGetter = getter;
        _singleSetter = setter;
        _endSingle = end;
    }

    public void ForVector(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        Begin(ValueTweenKind.Vector, duration);
        _vectorGetter = getter;
        _vectorSetter = setter;
        _endVector = end;
    }

    public void ForColor(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        Begin(ValueTweenKind.Color, duration);
        _colorGetter = getter;
        _colorSetter = setter;
        _endColor = end;
    }

    public void ForFade(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        Begin(ValueTweenKind.Fade, duration);
        _colorGetter = getter;
        _colorSetter = setter;
        _endSingle = endAlpha;
    }

    /// <summary>Position and scale take <paramref name="end"/> as is; rotation takes it as Euler angles in degrees.</summary>
    public void ForTransform(Transform transform, ValueTweenKind kind, Vector3 end, float duration)
    {
        Begin(kind, duration);
        _transform = transform;
        Target = transform;
        _endVector = end;
        // Converted once here, because Write blends quaternions and does not use the Euler angles.
        if (kind == ValueTweenKind.Rotation) _endRotation = Rotations.FromEuler(end);
    }

    /// <summary>The y-only kinds: <paramref name="end"/> is the final y.</summary>
    public void ForTransformAxis(Transform transform, ValueTweenKind kind, float end, float duration)
    {
        Begin(kind, duration);
        _transform = transform;
        Target = transform;
        _endSingle = end;
    }

    private void Begin(ValueTweenKind kind, float duration)
    {
        _kind = kind;
        // NaN needs its own test because NaN < 0 is false. Both NaN and -2 become 0, which
        // Progress treats as a jump to the end.
        _duration = float.IsNaN(duration) || duration < 0f ? 0 : duration;
    }

    public override void GoTo(double position, bool forward)
    {
        Position = Math.Clamp(position, 0, TotalSpan);
        if (!HasStarted)
        {
            // Until the start, a backward move or one short of the delay changes Position only:
            // with a delay of 0.5, moving to 0.3 reads and writes nothing. Once started, moving
            // back before the delay does write.
            if (!forward || Position < Delay) return;
            HasStarted = true;
            // Runs before the start value is read, so a change the callback makes to the value
            // becomes part of the start.
            StartCallback?.Invoke();
            // Callbacks, getters and setters are outside code that may kill the tween, hence a
            // check after each step that can call them, before anything more is read or written.
            if (Root.IsKilled) return;
            ReadStartValues();
            if (Root.IsKilled) return;
        }
        Write(Easing.Evaluate(Ease, Progress()));
        if (Root.IsKilled) return;
        // Comes after the write, so the callback sees the new value.
        UpdateCallback?.Invoke();
    }

    /// <summary>Linear progress in the current play, turned around in the backward plays of a yoyo.</summary>
    private float Progress()
    {
        double time = TimeInPlay(Position, out long loop);
        // A zero duration cannot be divided by, so progress is 1 from the delay on and 0 before
        // it. Otherwise 0.5 into a play of 2 gives 0.25.
        float progress = _duration <= 0 ? (Position >= Delay ? 1f : 0f) : (float)(time / _duration);
        // The flip happens before GoTo applies the ease, so a backward play retraces the forward
        // curve: 0.25 becomes 0.75 and is then eased.
        return IsBackwards(loop) ? 1f - progress : progress;
    }

    private void ReadStartValues()
    {
        switch (_kind)
        {
            case ValueTweenKind.Single:
                _startSingle = _singleGetter!();
                break;
            case ValueTweenKind.Vector:
                _startVector = _vectorGetter!();
                break;
            case ValueTweenKind.Color:
                _startColor = _colorGetter!();
                break;
            case ValueTweenKind.Fade:
                // Only alpha is kept, since Write takes the other channels from the getter.
                _startSingle = _colorGetter!().A;
                break;
            case ValueTweenKind.Position:
                _startVector = _transform!.Position;
                break;
            case ValueTweenKind.PositionY:
                _startSingle = _transform!.Position.Y;
                break;
            case ValueTweenKind.Rotation:
                _startRotation = _transform!.Rotation;
                break;
            case ValueTweenKind.Scale:
                _startVector = _transform!.LocalScale;
                break;
            case ValueTweenKind.ScaleY:
                _startSingle = _transform!.LocalScale.Y;
                break;
            case ValueTweenKind.Path:
                // Replaces the placeholder corner set by ForPath and measures the path from where
                // the transform is now.
                StartPath(_transform!.Position);
                break;
        }
    }

    // Eased progress may leave 0..1 (back and elastic eases): every kind extrapolates rather than clamps.
    private void Write(float eased)
    {
        switch (_kind)
        {
            case ValueTweenKind.Single:
                _singleSetter!(Lerp(_startSingle, _endSingle, eased));
                break;
            case ValueTweenKind.Vector:
                _vectorSetter!(Vector3.Lerp(_startVector, _endVector, eased));
                break;
            case ValueTweenKind.Color:
                _colorSetter!(Color.Lerp(_startColor, _endColor, eased));
                break;
            case ValueTweenKind.Fade:
                // Colour channels are read back each time so that another tween may change them meanwhile.
                _colorSetter!(_colorGetter!().WithAlpha(Lerp(_startSingle, _endSingle, eased)));
                break;
            case ValueTweenKind.Position:
                _transform!.Position = Vector3.Lerp(_startVector, _endVector, eased);
                break;
            case ValueTweenKind.PositionY:
                // Read back on each write so that x and z keep whatever else has moved them; only
                // y is replaced.
                Vector3 position = _transform!.Position;
                position.Y = Lerp(_startSingle, _endSingle, eased);
                _transform.Position = position;
                break;
            case ValueTweenKind.Rotation:
                // Slerp takes the shorter arc between the two rotations.
                _transform!.Rotation = Quaternion.Slerp(_startRotation, _endRotation, eased);
                break;
            case ValueTweenKind.Scale:
                _transform!.LocalScale = Vector3.Lerp(_startVector, _endVector, eased);
                break;
            case ValueTweenKind.ScaleY:
                // As with PositionY, x and z are written back as just read.
                Vector3 scale = _transform!.LocalScale;
                scale.Y = Lerp(_startSingle, _endSingle, eased);
                _transform.LocalScale = scale;
                break;
            case ValueTweenKind.Path:
                _transform!.Position = PointOnPath(eased);
                break;
        }
    }

    /// <summary>
    /// Not clamped: from 2 to 6 at 1.1 gives 6.4. At 1 the result can miss the end by rounding when
    /// the two values differ hugely in size.
    /// </summary>
    private static float Lerp(float from, float to, float t) => from + (to - from) * t;

    public override void Clear()
    {
        base.Clear();
        // Delegates and the transform are released so that an idle instance does not keep game
        // objects alive.
        _singleGetter = null;
        _singleSetter = null;
        _vectorGetter = null;
        _vectorSetter = null;
        _colorGetter = null;
        _colorSetter = null;
        _transform = null;
        // Also removes corner 0, which StartPath overwrites by index, so ForPath has to add it
        // again before a path can start.
        ClearPath();
    }
}
