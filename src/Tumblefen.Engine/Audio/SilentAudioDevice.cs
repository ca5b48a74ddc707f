namespace Tumblefen.Engine.Audio;

/// <summary>
/// The audio device of a headless run or of a machine with no sound card: it plays nothing but keeps each voice
/// "playing" for the clip's length at its pitch, so game code behaves the same as with sound.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, double> _endTimes = new();
    private readonly List<int> _finished = new();
    private double _now;
    private int _nextVoice = 1;

    public bool IsAudible => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int voice = _nextVoice++;
        double length = pitch > 0f ? clip.Length / pitch : double.PositiveInfinity;
        _endTimes[voice] = loop ? double.PositiveInfinity : _now + length;
        return voice;
    }

    public void Stop(int voice) => _endTimes.Remove(voice);

    public bool IsPlaying(int voice) => _endTimes.TryGetValue(voice, out double end) && end > _now;

    public void SetVolume(int voice, float volume)
    {
    }

    public void Update(float realDeltaSeconds)
    {
        _now += realDeltaSeconds;
        foreach (var (voice, end) in _endTimes)
        {
            if (end <= _now) _finished.Add(voice);
        }
        foreach (var v in _finished) _endTimes.Remove(v);
        _finished.Clear();
    }

    public void Dispose()
    {
    }
}
