using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Records the device's final mix for tests. The mix callback runs on the audio thread, so it only copies into a
/// locked buffer and never calls raylib. The processor stays attached once attached, because raylib-cs holds a single one.
/// </summary>
internal sealed class RaylibAudioCapture
{
    private readonly Lock _gate = new();
    private readonly List<float> _samples = new();
    private readonly AudioCallback<float> _callback;
    private bool _attached;
    private bool _capturing;

    public RaylibAudioCapture() => _callback = OnMix;

    public void Start()
    {
        lock (_gate)
        {
            _samples.Clear();
            _capturing = true;
        }
        if (_attached) return;
        AttachAudioMixedProcessor(_callback);
        _attached = true;
    }

    public float[] Stop()
    {
        lock (_gate)
        {
            _capturing = false;
            var captured = _samples.ToArray();
            _samples.Clear();
            return captured;
        }
    }

    /// <summary>Removes the processor; called before the device closes.</summary>
    public void Detach()
    {
        if (!_attached) return;
        DetachAudioMixedProcessor(_callback);
        _attached = false;
    }

    private void OnMix(Span<float> buffer)
    {
        lock (_gate)
        {
            if (_capturing) _samples.AddRange(buffer);
        }
    }
}
