using Raylib_cs;
using Tumblefen.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// One clip uploaded as a sound, with up to <see cref="MaxVoices"/> aliases sharing its samples. Playing a sound again
/// restarts it, so each overlapping play takes an alias of its own and keeps its own volume and pitch there.
/// </summary>
internal sealed unsafe class RaylibAudioClipVoices : IDisposable
{
    public const int MaxVoices = 8;

    // Slot 0 is the uploaded sound itself, the others are aliases made when every earlier slot was busy.
    private readonly Sound[] _sounds = new Sound[MaxVoices];
    private readonly int[] _voices = new int[MaxVoices];
    private int _count;

    private RaylibAudioClipVoices()
    {
    }

    /// <summary>False when the upload failed (an empty clip, or the device refused it); such a clip plays nothing.</summary>
    public bool IsValid => _count > 0;

    /// <summary>Uploads the clip's samples; raylib keeps its own converted copy, so the samples are pinned only for the call.</summary>
    public static RaylibAudioClipVoices Upload(AudioClip clip)
    {
        var voices = new RaylibAudioClipVoices();
        if (clip.Samples.Length == 0) return voices;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            sound = LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            });
        }
        if (IsSoundValid(sound))
        {
            voices._sounds[0] = sound;
            voices._count = 1;
        }
        return voices;
    }

    /// <summary>
    /// The slot for a new play: a silent one if there is any, else a new alias, else the slot whose play began first.
    /// <paramref name="cutOffVoice"/> is the voice that slot carried (0 if none), which stops sounding now.
    /// </summary>
    public int TakeSlot(out int cutOffVoice)
    {
        int oldest = 0;
        for (int i = 0; i < _count; i++)
        {
            if (!IsSoundPlaying(_sounds[i]))
            {
                cutOffVoice = _voices[i];
                return i;
            }
            // Voice numbers only grow, so the smallest is the play that began first.
            if (_voices[i] < _voices[oldest]) oldest = i;
        }
        if (_count < MaxVoices)
        {
            _sounds[_count] = LoadSoundAlias(_sounds[0]);
            cutOffVoice = 0;
            return _count++;
        }
        cutOffVoice = _voices[oldest];
        return oldest;
    }

    public void Start(int slot, int voice, float volume, float pitch)
    {
        var sound = _sounds[slot];
        _voices[slot] = voice;
        StopSound(sound);
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
    }

    public bool IsPlaying(int slot, int voice) => _voices[slot] == voice && (_paused || IsSoundPlaying(_sounds[slot]));

    private bool _paused;

    /// <summary>Holds every slot that is sounding (and lets them go on again); a held slot reads as playing.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        for (int i = 0; i < _count; i++)
        {
            if (_voices[i] == 0) continue;
            if (paused)
            {
                if (IsSoundPlaying(_sounds[i])) PauseSound(_sounds[i]);
                else _voices[i] = 0;
            }
            else
            {
                ResumeSound(_sounds[i]);
            }
        }
        _paused = paused;
    }

    public void Stop(int slot, int voice)
    {
        if (_voices[slot] != voice) return;
        StopSound(_sounds[slot]);
        _voices[slot] = 0;
    }

    public void SetVolume(int slot, int voice, float volume)
    {
        if (_voices[slot] == voice) SetSoundVolume(_sounds[slot], volume);
    }

    // Aliases share the first sound's samples, so they go first.
    public void Dispose()
    {
        for (int i = _count - 1; i >= 1; i--) UnloadSoundAlias(_sounds[i]);
        if (_count > 0) UnloadSound(_sounds[0]);
        _count = 0;
    }
}
