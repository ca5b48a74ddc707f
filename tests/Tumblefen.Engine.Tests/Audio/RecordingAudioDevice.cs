/*
 * Stands in for an audio output in tests by forwarding to a silent inner device, which supplies
 * voice ids and playing state, while keeping its own log of starts and the latest volume for each
 * voice.
 */
using Tumblefen.Engine.Audio;

namespace Tumblefen.Engine.Tests.Audio;

/// <summary>A <see cref="SilentAudioDevice"/> that also records what it was asked to play.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice _inner = new();
    /// <summary>
    /// Written on start and on volume changes, and not cleared by a stop, so a stopped voice's last
    /// volume stays readable; reading an unknown id throws.
    /// </summary>
    private readonly Dictionary<int, float> _volumes = new();

    public List<PlayCall> Plays { get; } = new();

    public bool IsAudible => false;

    /// <summary>The volume a voice was started with or last set to.</summary>
    public float VolumeOf(int voice) => _volumes[voice];

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int voice = _inner.Play(clip, volume, pitch, loop);
        Plays.Add(new PlayCall(voice, clip, volume, pitch, loop));
        _volumes[voice] = volume;
        return voice;
    }

    public void Stop(int voice) => _inner.Stop(voice);

    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);

    /// <summary>
    /// Changes the recorded volume alone, leaving the matching entry in Plays at its starting
    /// volume.
    /// </summary>
    public void SetVolume(int voice, float volume) => _volumes[voice] = volume;

    public void Update(float realDeltaSeconds) => _inner.Update(realDeltaSeconds);

    public void Dispose() => _inner.Dispose();

    public sealed record PlayCall(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop);
}
