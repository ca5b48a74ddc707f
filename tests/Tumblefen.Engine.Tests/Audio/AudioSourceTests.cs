/*
 * Checks AudioSource on a headless host with a recording device in place of real sound. The
 * constructor boots a scene holding one source and gives it a one-second clip; the tests start
 * sounds, advance frames and compare the source with the device, whose Plays list follows the
 * order of the starts. At 1/8 s a frame the clip lasts 8 frames at pitch 1, and the frame counts
 * in the tests rest on that.
 */
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // Frames of 1/8 s keep every end time exact.
    private const float FrameSeconds = 0.125f;

    private readonly string _directory = Directory.CreateTempSubdirectory("tumblefen-audio-").FullName;
    private readonly RecordingAudioDevice _device = new();
    private readonly GameHost _host;
    /// <summary>
    /// 44100 samples at 44100 per second.
    /// </summary>
    private readonly AudioClip _oneSecond = new("one second", new float[44100], 44100);
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _host = new GameHost(
            new HostOptions { DataDirectory = _directory, EchoLog = false, FixedFrameDelta = FrameSeconds },
            new HeadlessPlatform(_device));
        AudioSource? source = null;
        // The callback that fills in the source runs while the scene is built, so the source can
        // only be taken after Boot.
        _host.Scenes.Register(new SceneDefinition("Speaker", scene => source = scene.CreateObject("Speaker").AddComponent<AudioSource>()));
        _host.Boot("Speaker");
        _source = source!;
        _source.Clip = _oneSecond;
    }

    public void Dispose()
    {
        // The host goes first, since its data directory is the folder deleted next.
        _host.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void PlayOneShot_OverlapsEarlierOneShots_AndTheOwnVoice()
    {
        _source.Play();
        _host.RunFrame();
        _source.PlayOneShot(_oneSecond);
        _host.RunFrame();
        _source.PlayOneShot(_oneSecond);

        Assert.Equal(3, _device.Plays.Count);
        Assert.All(_device.Plays, p => Assert.True(_device.IsPlaying(p.Voice)));

        // The three sounds began at frames 0, 1 and 2 and end at 8, 9 and 10. This reaches frame
        // 9, where only the last one-shot still sounds; two more frames pass its end.
        _host.RunFrames(7);
        Assert.False(_device.IsPlaying(_device.Plays[0].Voice));
        Assert.True(_source.IsPlaying);
        _host.RunFrames(2);
        Assert.False(_source.IsPlaying);
    }

    /// <summary>
    /// The clip lasts 8 / pitch frames, and the expected count is one less: 4 - 1 = 3 at pitch 2,
    /// 16 - 1 = 15 at pitch 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 7)]
    [InlineData(false, 2f, 3)]
    [InlineData(false, 0.5f, 15)]
    [InlineData(true, 2f, 3)]
    [InlineData(true, 0.5f, 15)]
    public void IsPlaying_LastsTheClipLengthOverPitch(bool oneShot, float pitch, int framesStillPlaying)
    {
        _source.Pitch = pitch;
        if (oneShot) _source.PlayOneShot(_oneSecond);
        else _source.Play();

        _host.RunFrames(framesStillPlaying);
        Assert.True(_source.IsPlaying);
        _host.RunFrame();
        Assert.False(_source.IsPlaying);
        Assert.Equal(pitch, _device.Plays[0].Pitch);
    }

    [Fact]
    public void Play_RestartsTheOwnVoice_AndLeavesOneShotsSounding()
    {
        _source.PlayOneShot(_oneSecond);
        _source.Play();
        _host.RunFrames(4);
        _source.Play();

        var (oneShot, first, second) = (_device.Plays[0], _device.Plays[1], _device.Plays[2]);
        Assert.False(_device.IsPlaying(first.Voice));
        Assert.True(_device.IsPlaying(second.Voice));
        Assert.True(_device.IsPlaying(oneShot.Voice));
        // Now at frame 11: the one-shot ended at 8, while the voice restarted at frame 4 lasts
        // until 12.
        _host.RunFrames(7);
        Assert.True(_source.IsPlaying);
        Assert.False(_device.IsPlaying(oneShot.Voice));
    }

    [Fact]
    public void Volume_ScalesOneShotsClamped_AndChangesWhatIsSounding()
    {
        _source.Volume = 0.5f;
        _source.Play();
        _source.PlayOneShot(_oneSecond, 0.2f);
        _source.PlayOneShot(_oneSecond, 3f);
        // The source's 0.5 times each scale: 0.5 × 0.2 = 0.1, and 0.5 × 3 = 1.5, which is clamped
        // to 1.
        Assert.Equal([0.5f, 0.1f, 1f], _device.Plays.Select(p => p.Volume));

        _source.Volume = 0.25f;

        // Recomputed from the scale asked for, not from the clamped volume: 0.25 × 3 = 0.75, where
        // scaling down the clamped 1 would give 0.5.
        Assert.Equal([0.25f, 0.05f, 0.75f], _device.Plays.Select(p => _device.VolumeOf(p.Voice)));
    }

    [Fact]
    public void Stop_SilencesTheOwnVoiceAndEveryOneShot_AtOnce()
    {
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(_oneSecond);
        _source.PlayOneShot(_oneSecond);
        // Far beyond the clip's 8 frames, so only looping can keep the source playing.
        _host.RunFrames(100);
        Assert.True(_source.IsPlaying);

        _source.Stop();

        Assert.False(_source.IsPlaying);
        Assert.All(_device.Plays, p => Assert.False(_device.IsPlaying(p.Voice)));
        // Loop applies to the source's own voice and not to its one-shots.
        Assert.True(_device.Plays[0].Loop);
        Assert.False(_device.Plays[1].Loop);
    }

    [Fact]
    public void DisabledSource_PlaysNothing_AndDisablingStopsIt()
    {
        _source.Play();
        _source.PlayOneShot(_oneSecond);

        _source.Enabled = false;
        Assert.False(_source.IsPlaying);
        _source.Play();
        _source.PlayOneShot(_oneSecond);
        // Still the two plays from before: calls on a disabled source do not reach the device.
        Assert.Equal(2, _device.Plays.Count);

        _source.Enabled = true;
        // The component is enabled again, but its inactive object must silence it just the same.
        _source.SceneObject.SetActive(false);
        _source.PlayOneShot(_oneSecond);
        Assert.Equal(2, _device.Plays.Count);
    }

    [Fact]
    public void PlayOnEnable_StartsTheClipEachTimeTheSourceIsEnabled()
    {
        _source.PlayOnEnable = true;
        _source.Enabled = false;
        _source.Enabled = true;
        _source.SceneObject.SetActive(false);
        _source.SceneObject.SetActive(true);

        // One play from enabling the component and one from activating its object; setting the
        // flag on a source already enabled starts nothing.
        Assert.Equal(2, _device.Plays.Count);
        Assert.True(_source.IsPlaying);
    }
}
