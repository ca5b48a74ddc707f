using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The speakers, through raylib's audio device. Each clip is uploaded on its first play and kept until disposal.
/// Plays of one clip overlap on up to eight aliases (beyond that the oldest is cut off); looped plays run as a music
/// stream, one per clip. When the machine has no sound device, every call goes to a <see cref="SilentAudioDevice"/>:
/// raylib crashes on aliases of sounds a failed device produced, so nothing reaches it then.
/// Main thread only, like every raylib call.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private static bool s_deviceOpen;
    private static bool s_alsaSilenced;

    private readonly SilentAudioDevice? _silent;
    private readonly Dictionary<AudioClip, RaylibAudioClipVoices> _sounds = new();
    private readonly Dictionary<AudioClip, RaylibAudioLoopStream> _loops = new();
    private readonly List<RaylibAudioLoopStream> _loopList = new();
    private readonly Dictionary<int, VoiceLocation> _voices = new();
    private readonly HashSet<int> _heldVoices = new();
    private readonly RaylibAudioCapture _capture = new();
    private int _nextVoice = 1;
    private bool _disposed;

    private RaylibAudioDevice(SilentAudioDevice? silent) => _silent = silent;

    /// <summary>
    /// Opens the sound device. With none, logs one information message and returns a device that stays silent.
    /// Only one device may be open at a time.
    /// </summary>
    public static RaylibAudioDevice Create(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        RaylibLog.Install();
        RaylibLog.RouteTo(log);
        return Open().Announced(log);
    }

    /// <summary>
    /// Starts opening the sound device on a worker thread and returns at once: finding the device, or finding that there
    /// is none, takes the sound library a while, which the window's opening can hide. Call on the main thread; take the
    /// device with <see cref="Adopt"/>. The sound library touches neither the window nor its GL context, and its messages
    /// wait in <see cref="RaylibLog"/> for the main thread.
    /// </summary>
    public static Task<RaylibAudioDevice> OpenAhead()
    {
        RaylibLog.Install();
        return Task.Run(Open);
    }

    /// <summary>The device <see cref="OpenAhead"/> opened (waiting for it if need be); logs, as <see cref="Create"/> does, when it is silent.</summary>
    public static RaylibAudioDevice Adopt(Task<RaylibAudioDevice> opening, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(opening);
        ArgumentNullException.ThrowIfNull(log);
        RaylibLog.RouteTo(log);
        return opening.GetAwaiter().GetResult().Announced(log);
    }

    private static RaylibAudioDevice Open()
    {
        if (s_deviceOpen) throw new InvalidOperationException("A sound device is already open; dispose it first.");
        SilenceAlsa();
        InitAudioDevice();
        if (!IsAudioDeviceReady()) return new RaylibAudioDevice(new SilentAudioDevice());
        s_deviceOpen = true;
        return new RaylibAudioDevice(silent: null);
    }

    private RaylibAudioDevice Announced(EngineLog log)
    {
        if (_silent is not null) log.Info("No sound device found; the game runs silent.");
        return this;
    }

    public bool IsAudible => _silent is null && !_disposed;

    // The sound library's ALSA back end prints a page of errors to the terminal when there is no sound card, before
    // raylib says the device failed (and we say, once, that the game runs silent). ALSA lets a program replace that
    // printer; ours drops the messages. The library stays loaded so that the replacement holds when the sound library
    // loads it again.
    private static unsafe void SilenceAlsa()
    {
        if (s_alsaSilenced || !OperatingSystem.IsLinux()) return;
        s_alsaSilenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler)) return;
        _ = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // ALSA calls this with printf-style arguments after the format; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>Starts a clip. A pitch of 0 or less holds the voice: it plays nothing and reads as playing until stopped.</summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_silent is not null) return _silent.Play(clip, volume, pitch, loop);
        int voice = NextVoice();
        if (_disposed) return voice;
        if (!(pitch > 0f))
        {
            _heldVoices.Add(voice);
            return voice;
        }
        if (loop) StartLoop(clip, voice, volume, pitch);
        else StartSound(clip, voice, volume, pitch);
        return voice;
    }

    public void Stop(int voice)
    {
        if (_silent is not null)
        {
            _silent.Stop(voice);
            return;
        }
        if (_heldVoices.Remove(voice) || !_voices.Remove(voice, out var at)) return;
        if (at.Loop is not null) at.Loop.Stop(voice);
        else at.Sounds!.Stop(at.Slot, voice);
    }

    public bool IsPlaying(int voice)
    {
        if (_silent is not null) return _silent.IsPlaying(voice);
        if (_heldVoices.Contains(voice)) return true;
        if (!_voices.TryGetValue(voice, out var at)) return false;
        return at.Loop is not null ? at.Loop.IsPlaying(voice) : at.Sounds!.IsPlaying(at.Slot, voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null)
        {
            _silent.SetVolume(voice, volume);
            return;
        }
        if (!_voices.TryGetValue(voice, out var at)) return;
        if (at.Loop is not null) at.Loop.SetVolume(voice, volume);
        else at.Sounds!.SetVolume(at.Slot, voice, volume);
    }

    /// <summary>Keeps the looped streams fed; the host calls it once per frame.</summary>
    public void Update(float realDeltaSeconds)
    {
        if (_silent is not null)
        {
            _silent.Update(realDeltaSeconds);
            return;
        }
        for (int i = 0; i < _loopList.Count; i++) _loopList[i].Update();
    }

    /// <summary>Holds every sound and the looped streams where they are, or lets them play on.</summary>
    public void SetPaused(bool paused)
    {
        if (_silent is not null || _disposed) return;
        foreach (var sounds in _sounds.Values) sounds.SetPaused(paused);
        foreach (var loop in _loopList) loop.SetPaused(paused);
    }

    /// <summary>Starts recording the final mix (discarding any earlier recording). Does nothing on a silent device.</summary>
    public void StartCapture()
    {
        if (_silent is null && !_disposed) _capture.Start();
    }

    /// <summary>Ends the recording: the mix since <see cref="StartCapture"/> as interleaved stereo floats at the device's rate.</summary>
    public float[] StopCapture() => _silent is null ? _capture.Stop() : [];

    /// <summary>Unloads every alias before its sound, then the music streams, then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent is not null)
        {
            _silent.Dispose();
            return;
        }
        _capture.Detach();
        foreach (var sounds in _sounds.Values) sounds.Dispose();
        _sounds.Clear();
        foreach (var loop in _loopList) loop.Dispose();
        _loopList.Clear();
        _loops.Clear();
        _voices.Clear();
        _heldVoices.Clear();
        CloseAudioDevice();
        s_deviceOpen = false;
    }

    private int NextVoice()
    {
        int voice = _nextVoice;
        _nextVoice = voice == int.MaxValue ? 1 : voice + 1;
        return voice;
    }

    private void StartSound(AudioClip clip, int voice, float volume, float pitch)
    {
        if (!_sounds.TryGetValue(clip, out var sounds))
        {
            sounds = RaylibAudioClipVoices.Upload(clip);
            _sounds.Add(clip, sounds);
        }
        if (!sounds.IsValid) return;
        int slot = sounds.TakeSlot(out int cutOff);
        if (cutOff != 0) _voices.Remove(cutOff);
        sounds.Start(slot, voice, volume, pitch);
        _voices[voice] = new VoiceLocation(sounds, null, slot);
    }

    private void StartLoop(AudioClip clip, int voice, float volume, float pitch)
    {
        if (!_loops.TryGetValue(clip, out var loop))
        {
            loop = RaylibAudioLoopStream.Load(clip);
            _loops.Add(clip, loop);
            if (loop.IsValid) _loopList.Add(loop);
        }
        if (!loop.IsValid) return;
        if (loop.Voice != 0) _voices.Remove(loop.Voice);
        loop.Start(voice, volume, pitch);
        _voices[voice] = new VoiceLocation(null, loop, 0);
    }

    private readonly record struct VoiceLocation(RaylibAudioClipVoices? Sounds, RaylibAudioLoopStream? Loop, int Slot);
}
