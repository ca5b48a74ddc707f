using System.Numerics;
using Tumblefen.Engine.Android;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Audio;

/// <summary>
/// What a vibration feels like on the desktop: while the host's Java bridge is the desktop stand-in, every vibration it
/// plays shakes the main camera's view for a moment, as hard and as long as the vibration. Only the drawn view moves
/// (<see cref="Camera.ShakeOffset"/>); the camera's transform, which gameplay reads, stays put. The shake runs on real
/// time, so it also plays out while the game's clock is frozen at the end of a level.
/// </summary>
/// <remarks>
/// A gamepad would rumble too, but the bundled raylib's gamepad vibration is not built for desktop windows (it only logs
/// that it is unavailable), so there is nothing to call.
/// </remarks>
public sealed class HapticCameraShake : Behaviour
{
    /// <summary>How far a full-strength vibration moves the view, in world units.</summary>
    public float maxOffset = 0.3f;

    /// <summary>Seconds of shake per second of vibration.</summary>
    public float lengthScale = 3f;

    /// <summary>The shortest shake, in seconds, so that even a short tick reads.</summary>
    public float minimumSeconds = 0.12f;

    /// <summary>How fast the view trembles, in hertz.</summary>
    public float frequency = 26f;

    private AndroidDeviceStandIn? _device;
    private Action<Vibration>? _onVibrated;
    private Camera? _shaken;
    private float _amplitude;
    private float _length;
    private float _remaining;
    private float _phase;

    /// <summary>The offset the view is moved by now, in the camera's axes.</summary>
    public Vector3 CurrentOffset { get; private set; }

    /// <summary>Starts a shake for <paramref name="vibration"/>, unless a stronger one is still playing.</summary>
    public void Shake(Vibration vibration)
    {
        float amplitude = maxOffset * vibration.Strength;
        float length = MathF.Max(minimumSeconds, vibration.Milliseconds / 1000f * lengthScale);
        if (_remaining > 0f && amplitude < _amplitude * (_remaining / _length)) return;
        _amplitude = amplitude;
        _length = length;
        _remaining = length;
        _phase = 0f;
    }

    protected override void OnEnable()
    {
        _device = Host.JavaBridge as AndroidDeviceStandIn;
        if (_device is null) return;
        _onVibrated ??= Shake;
        _device.Vibrated += _onVibrated;
    }

    protected override void OnDisable()
    {
        if (_device is not null && _onVibrated is not null) _device.Vibrated -= _onVibrated;
        _device = null;
        _remaining = 0f;
        Apply(null, Vector3.Zero);
    }

    protected override void Update()
    {
        if (_remaining <= 0f) return;
        float dt = Host.Time.UnscaledDeltaTime;
        _remaining -= dt;
        _phase += dt;
        var camera = Host.Render.MainCamera;
        if (_remaining <= 0f)
        {
            Apply(camera, Vector3.Zero);
            return;
        }
        float fade = _remaining / _length;
        float angle = 2f * MathF.PI * frequency * _phase;
        // Two unrelated sines: a tremble rather than a line back and forth.
        var offset = new Vector3(MathF.Sin(angle), MathF.Sin(angle * 1.37f + 1.1f), 0f) * (_amplitude * fade * fade);
        Apply(camera, offset);
    }

    private void Apply(Camera? camera, Vector3 offset)
    {
        if (!ReferenceEquals(camera, _shaken) && _shaken.IsAlive()) _shaken.ShakeOffset = Vector3.Zero;
        _shaken = camera;
        CurrentOffset = offset;
        if (camera.IsAlive()) camera.ShakeOffset = offset;
    }
}
