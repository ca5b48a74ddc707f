using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Audio;

/// <summary>
/// Plays clips on the host's audio device: <see cref="Clip"/> on a voice of the source's own, and any number of
/// overlapping one-shots. Whatever the source plays belongs to it: stopping, disabling or destroying the source silences
/// its own voice and its one-shots alike. While disabled, or while its object is inactive, the source plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Room for a burst of overlapping one-shots (quick jumps), so that playing them allocates nothing.
    private readonly List<OneShotVoice> _oneShots = new(8);
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Loudness, 0..1 (values outside are clamped). Changing it also changes what is sounding, one-shots included.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value > 0f ? MathF.Min(value, 1f) : 0f;
            ApplyVolume();
        }
    }

    /// <summary>Speed and pitch factor, 1 as recorded: 2 sounds an octave higher and lasts half as long. Read when a play starts.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Whether <see cref="Play"/> repeats <see cref="Clip"/> until stopped. One-shots never loop.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether <see cref="Clip"/> starts every time the source becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the source's own voice or any of its one-shots is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice != 0 && Host.Audio.IsPlaying(_voice)) return true;
            ForgetFinishedOneShots();
            return _oneShots.Count > 0;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning on the source's own voice, cutting off what that voice played. One-shots go on.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null) return;
        var audio = Host.Audio;
        if (_voice != 0) audio.Stop(_voice);
        _voice = audio.Play(Clip, _volume, Pitch, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once at the source's pitch and at <see cref="Volume"/> × <paramref name="volumeScale"/>, alongside whatever already sounds.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip is null) return;
        ForgetFinishedOneShots();
        int voice = Host.Audio.Play(clip, Scaled(volumeScale), Pitch, loop: false);
        _oneShots.Add(new OneShotVoice(voice, volumeScale));
    }

    /// <summary>Silences the source's own voice and all its one-shots, at once.</summary>
    public void Stop()
    {
        var audio = Host.Audio;
        if (_voice != 0)
        {
            audio.Stop(_voice);
            _voice = 0;
        }
        for (int i = 0; i < _oneShots.Count; i++) audio.Stop(_oneShots[i].Voice);
        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    private float Scaled(float volumeScale)
    {
        float volume = _volume * volumeScale;
        return volume > 0f ? MathF.Min(volume, 1f) : 0f;
    }

    private void ApplyVolume()
    {
        if (Stage is LifeStage.Assembled or LifeStage.Destroyed) return;
        var audio = Host.Audio;
        if (_voice != 0) audio.SetVolume(_voice, _volume);
        for (int i = 0; i < _oneShots.Count; i++) audio.SetVolume(_oneShots[i].Voice, Scaled(_oneShots[i].VolumeScale));
    }

    // Finished one-shots are dropped whenever the list is looked at, so it never holds more than what sounds at once.
    private void ForgetFinishedOneShots()
    {
        var audio = Host.Audio;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (audio.IsPlaying(_oneShots[i].Voice)) continue;
            _oneShots[i] = _oneShots[^1];
            _oneShots.RemoveAt(_oneShots.Count - 1);
        }
    }

    private readonly record struct OneShotVoice(int Voice, float VolumeScale);
}
