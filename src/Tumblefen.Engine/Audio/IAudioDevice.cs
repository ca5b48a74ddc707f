namespace Tumblefen.Engine.Audio;

/// <summary>
/// Where sound goes: the speakers, or nowhere. Voices are numbered; a voice that has finished reads as not playing.
/// With no sound device everything behaves the same and is silent.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound is really heard.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a clip and returns its voice (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Changes a playing voice's volume, 0..1.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Called once per frame with the real frame time in seconds.</summary>
    void Update(float realDeltaSeconds);

    /// <summary>Holds every playing voice where it is (a pause), or lets them all play on; voices keep reading as playing.</summary>
    void SetPaused(bool paused)
    {
    }
}
