using System.Runtime.InteropServices;
using Raylib_cs;
using Tumblefen.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// One clip as a looping music stream, decoded from a WAV image in native memory. The stream reads that memory for as
/// long as it plays, so the image lives until the stream is unloaded. A looped clip has one voice: playing it again restarts it.
/// </summary>
internal sealed unsafe class RaylibAudioLoopStream : IDisposable
{
    // Frames per stream buffer half: about 90 ms at 44.1 kHz, so a slow frame does not starve the stream between refills.
    private const int StreamBufferFrames = 4096;

    private byte* _image;
    private Music _music;
    private int _voice;

    private RaylibAudioLoopStream()
    {
    }

    /// <summary>False when the stream could not be made; such a clip plays nothing.</summary>
    public bool IsValid => _music.CtxData != null;

    public static RaylibAudioLoopStream Load(AudioClip clip)
    {
        var stream = new RaylibAudioLoopStream();
        if (clip.Samples.Length == 0) return stream;
        stream._image = RaylibAudioWav.WritePcm16(clip, out int size);
        SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        fixed (byte* fileType = ".wav"u8)
        {
            stream._music = LoadMusicStreamFromMemory((sbyte*)fileType, stream._image, size);
        }
        SetAudioStreamBufferSizeDefault(0);
        if (stream.IsValid) stream._music.Looping = true;
        else stream.Dispose();
        return stream;
    }

    public void Start(int voice, float volume, float pitch)
    {
        _voice = voice;
        StopMusicStream(_music);
        SetMusicVolume(_music, volume);
        SetMusicPitch(_music, pitch);
        PlayMusicStream(_music);
    }

    /// <summary>The voice this stream carries now (0 if none); it stops sounding when the stream is restarted.</summary>
    public int Voice => _voice;

    public bool IsPlaying(int voice) => _voice == voice && (_paused || IsMusicStreamPlaying(_music));

    public void Stop(int voice)
    {
        if (_voice != voice) return;
        StopMusicStream(_music);
        _voice = 0;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voice == voice) SetMusicVolume(_music, volume);
    }

    private bool _paused;

    /// <summary>Refills the stream's buffers; once per frame while it plays.</summary>
    public void Update()
    {
        if (_voice != 0 && !_paused) UpdateMusicStream(_music);
    }

    /// <summary>Holds the stream where it is (and lets it go on again); a held stream reads as playing.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused || !IsValid) return;
        _paused = paused;
        if (_voice == 0) return;
        if (paused) PauseMusicStream(_music);
        else ResumeMusicStream(_music);
    }

    public void Dispose()
    {
        if (IsValid)
        {
            StopMusicStream(_music);
            UnloadMusicStream(_music);
            _music = default;
        }
        if (_image != null)
        {
            NativeMemory.Free(_image);
            _image = null;
        }
        _voice = 0;
    }
}
