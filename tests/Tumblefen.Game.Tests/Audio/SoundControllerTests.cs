/*
 * Runs the sound controller inside a headless GameHost and judges it by the plays that reach the
 * audio device. Boot builds a scene with three audio sources and a controller and stores them,
 * with the recording device, in fields that the tests then use, so it has to run before anything
 * else touches those fields. The private Play helper turns a PlayForm into the matching controller
 * call, which lets one theory cover single and array, limited and unlimited, plain and pitched
 * calls. Time moves by fixed frames and random draws come from a fixed seed, so slot lifetimes and
 * pitches can be predicted exactly.
 */
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;
using Tumblefen.Engine.Timing;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Tests.Audio;

public sealed class SoundControllerTests : IDisposable
{
    /// <summary>
    /// Given to the host in Boot, so a second GameRandom built from the same seed yields the same
    /// sequence and can predict the controller's draws.
    /// </summary>
    private const int Seed = 1234;

    /// <summary>
    /// Shared by the hosts of one test, which is how a setting stored in one run can be read in the
    /// next. xUnit makes a new instance per test case, so cases do not see each other's data.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblefen-sound-").FullName;
    /// <summary>
    /// 22050 samples at 44100 per second last 0.5 s, the length that the slot arithmetic in the
    /// tests below relies on.
    /// </summary>
    private readonly AudioClip _halfSecond = new("half second", new float[22050], 44100);
    /// <summary>
    /// A list rather than a single field, because a test may boot a second host after the first.
    /// </summary>
    private readonly List<GameHost> _hosts = new();
    private RecordingAudioDevice _device = null!;
    private SoundController _controller = null!;
    private AudioSource _plain = null!;
    private AudioSource _pitched = null!;
    private AudioSource _theme = null!;

    public void Dispose()
    {
        // Hosts go first, since they work in the directory that is deleted next.
        foreach (var host in _hosts) host.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    public enum PlayForm
    {
        Plain,
        PlainArray,
        Unrestricted,
        UnrestrictedArray,
        Pitched,
        PitchedArray,
        UnrestrictedPitched,
        UnrestrictedPitchedArray,
    }

    public static TheoryData<PlayForm> AllForms => new(Enum.GetValues<PlayForm>());

    /// <summary>
    /// The two flags say which source must sound and whether the limit applies. Limiting is off for
    /// the first play, so it gets through in all eight forms even though Boot leaves zero slots.
    /// </summary>
    [Theory]
    [InlineData(PlayForm.Plain, false, true)]
    [InlineData(PlayForm.PlainArray, false, true)]
    [InlineData(PlayForm.Unrestricted, false, false)]
    [InlineData(PlayForm.UnrestrictedArray, false, false)]
    [InlineData(PlayForm.Pitched, true, true)]
    [InlineData(PlayForm.PitchedArray, true, true)]
    [InlineData(PlayForm.UnrestrictedPitched, true, false)]
    [InlineData(PlayForm.UnrestrictedPitchedArray, true, false)]
    public void Play_UsesItsSourceAndPitch_AndOnlyRestrictedFormsMeetTheLimit(PlayForm form, bool pitched, bool restricted)
    {
        Boot(c =>
        {
            c.minPitch = 0.8f;
            c.maxPitch = 1.2f;
        });

        Play(form, 0.2f);

        var play = Assert.Single(_device.Plays);
        Assert.Same(_halfSecond, play.Clip);
        Assert.Equal(0.2f, play.Volume);
        // The device sees a clip, a volume and a pitch but not the source, so the playing state of
        // the two sources tells which one was used.
        Assert.Equal(pitched, _pitched.IsPlaying);
        Assert.Equal(!pitched, _plain.IsPlaying);
        if (pitched) Assert.InRange(play.Pitch, 0.8f, 1.2f);
        else Assert.Equal(1f, play.Pitch);

        // With the limit on and no slots, only the unrestricted forms still sound.
        _controller.limitAudioCount = true;
        // A restricted form is refused here and the count stays at 1; an unrestricted one brings
        // it to 2.
        Play(form, 0.2f);
        Assert.Equal(restricted ? 1 : 2, _device.Plays.Count);
    }

    [Theory]
    [InlineData(PlayForm.PitchedArray)]
    [InlineData(PlayForm.UnrestrictedPitchedArray)]
    public void PitchedArrayForms_DrawTheIndexFirstAndThePitchSecond_FromTheGameGenerator(PlayForm form)
    {
        // Three distinct instances, so that Assert.Same can tell which index was drawn.
        var clips = new[] { new AudioClip("a", new float[10]), new AudioClip("b", new float[10]), new AudioClip("c", new float[10]) };
        Boot(c =>
        {
            c.minPitch = 0.5f;
            c.maxPitch = 2f;
        });
        // Runs in step with the host's generator. This holds as long as nothing in the boot scene
        // draws a number before the first play.
        var expected = new GameRandom(Seed);

        for (int i = 0; i < 5; i++) Play(form, 1f, clips);

        foreach (var play in _device.Plays)
        {
            // The order of these two draws is the point: index, then pitch, for each play.
            // Swapping them in the controller would shift the sequence and give other clips and
            // pitches.
            Assert.Same(clips[expected.Range(0, clips.Length)], play.Clip);
            Assert.Equal(expected.Range(0.5f, 2f), play.Pitch);
        }
    }

    /// <summary>
    /// Either switch mutes by itself: the first row turns off canSound with the stored value at 1,
    /// the others leave canSound on and store 0 or a negative value.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    [InlineData(true, -1f)]
    public void Play_IsSilentAndDrawsNothing_WhenMuted(bool canSound, float persistedSound)
    {
        Boot(c =>
        {
            c.minPitch = 0.5f;
            c.maxPitch = 2f;
        });
        // Set after Boot, because start-up brings canSound in line with the stored value and would
        // overwrite an earlier choice.
        _controller.canSound = canSound;
        AppData.Sound = persistedSound;

        foreach (var form in Enum.GetValues<PlayForm>()) Play(form, 1f);

        Assert.Empty(_device.Plays);
        Assert.Equal(1f, _pitched.Pitch);
        // The host's next number equals the first number of a fresh generator, which proves that
        // the muted calls used up no draw.
        Assert.Equal(new GameRandom(Seed).Range(0, 1 << 30), _controller.Host.Random.Range(0, 1 << 30));
    }

    [Theory]
    [MemberData(nameof(AllForms))]
    public void Play_DoesNothing_ForANullClipOrAnEmptyArray(PlayForm form)
    {
        // With a single slot and the limit on, a slot wrongly taken by one of the empty calls
        // would make the ordinary play at the end fail.
        Boot(c => c.limitAudioCount = true, maxAudioCount: 1);

        // Forms that take a single clip receive null in all three calls, as the helper reduces an
        // empty array, a null element and a null array to that. Array forms receive the three
        // cases unchanged.
        Play(form, 1f, []);
        Play(form, 1f, [null]);
        Play(form, 1f, null);

        Assert.Empty(_device.Plays);
        Play(PlayForm.Plain, 1f);
        Assert.Single(_device.Plays);
    }

    /// <summary>
    /// A slot is held for 0.5 s of clip plus 0.1 s of delay, 0.6 s in all, or 36 frames of 1/60 s.
    /// </summary>
    [Fact]
    public void RestrictedPlays_TakeSlotsForLengthPlusExtraDelay_CountedInFrameTime()
    {
        Boot(c =>
        {
            c.limitAudioCount = true;
            c.extraAudioDelay = 0.1f;
        }, maxAudioCount: 2);

        // Two slots, three plays in the same frame: the third is refused.
        for (int i = 0; i < 3; i++) _controller.PlaySound(_halfSecond, 1f);
        Assert.Equal(2, _device.Plays.Count);

        // After 35 frames about 0.583 s have passed, so both slots are still taken.
        _controller.Host.RunFrames(35);
        _controller.PlaySound(_halfSecond, 1f);
        Assert.Equal(2, _device.Plays.Count);

        // The 36th frame completes the 0.6 s and frees them.
        _controller.Host.RunFrame();
        _controller.PlaySound(_halfSecond, 1f);
        Assert.Equal(3, _device.Plays.Count);
    }

    [Fact]
    public void Slot_IsFreeAtExactlyZero_AndHoldsWhileTheLimitIsOff()
    {
        // Quarter-second frames and a half-second clip keep the countdown exact.
        Boot(c => c.limitAudioCount = true, maxAudioCount: 1, frameSeconds: 0.25f);
        _controller.PlaySound(_halfSecond, 1f);

        _controller.limitAudioCount = false;
        // Four frames make a full second, twice the clip's length. The slot would be long free if
        // it counted down while the limit is off.
        _controller.Host.RunFrames(4);
        _controller.limitAudioCount = true;
        // Counting resumes from 0.5 s: this frame leaves 0.25 s, so the next play is refused.
        _controller.Host.RunFrame();
        _controller.PlaySound(_halfSecond, 1f);
        Assert.Single(_device.Plays);

        // 0.25 s minus 0.25 s is exactly 0, which already counts as free.
        _controller.Host.RunFrame();
        _controller.PlaySound(_halfSecond, 1f);
        Assert.Equal(2, _device.Plays.Count);
    }

    [Fact]
    public void ActivateSounds_FreesEverySlot()
    {
        Boot(c => c.limitAudioCount = true, maxAudioCount: 2);
        _controller.PlaySound(_halfSecond, 1f);
        _controller.PlaySound(_halfSecond, 1f);

        // No frame runs in this test, so the slots cannot have expired; the two further plays
        // depend on this call alone.
        _controller.ActivateSounds();
        _controller.PlaySound(_halfSecond, 1f);
        _controller.PlaySound(_halfSecond, 1f);

        Assert.Equal(4, _device.Plays.Count);
    }

    /// <summary>
    /// Boot's default of zero slots refuses the play, yet the pitch has been drawn and set on the
    /// source by then. It equals the first draw of a fresh generator, so a refused call still moves
    /// the random sequence on.
    /// </summary>
    [Fact]
    public void RefusedPitchedPlay_StillLeavesTheNewPitch()
    {
        Boot(c =>
        {
            c.limitAudioCount = true;
            c.minPitch = 0.5f;
            c.maxPitch = 2f;
        });

        _controller.PlaySoundPitched(_halfSecond, 1f);

        Assert.Empty(_device.Plays);
        Assert.Equal(new GameRandom(Seed).Range(0.5f, 2f), _pitched.Pitch);
    }

    /// <summary>
    /// A stored 0.5 counts as on and therefore goes to 0. The row starting at 0 shows that the
    /// stored value decides and not canSound: the controller booted with sound on, so flipping
    /// canSound would have ended at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0f)]
    public void ToggleAudio_FlipsThePersistedSwitch_AndFollowsIt(float before, float after)
    {
        Boot();
        AppData.Sound = before;

        _controller.ToggleAudio();

        Assert.Equal(after, AppData.Sound);
        Assert.Equal(after != 0f, _controller.canSound);
        Assert.Equal(after != 0f, _controller.GetAudioIsActive);
    }

    /// <summary>
    /// No frame runs, so the one-shot clips cannot end by themselves and a source that has gone
    /// quiet was stopped by the toggle.
    /// </summary>
    [Fact]
    public void ToggleAudio_StopsThePlainAndThemeSources_ButNotThePitchedOne()
    {
        Boot();
        _theme.Loop = true;
        _theme.Play();
        _controller.PlaySoundUnrestricted(_halfSecond, 1f);
        _controller.PlaySoundUnrestrictedPitched(_halfSecond, 1f);

        _controller.ToggleAudio();
        Assert.False(_theme.IsPlaying);
        Assert.False(_plain.IsPlaying);
        Assert.True(_pitched.IsPlaying);

        // Switching sound back on does not restart the theme; something else has to play it again.
        _controller.ToggleAudio();
        Assert.False(_theme.IsPlaying);
    }

    [Fact]
    public void ToggleAudio_IsPersisted_ForTheNextRun()
    {
        Boot();
        _controller.ToggleAudio();
        _controller.Host.RunFrame();
        // The first host is closed before the next one opens the same directory. Dispose closes it
        // a second time at the end, so GameHost has to accept repeated disposal.
        _hosts[^1].Dispose();

        Boot();

        Assert.Equal(0f, AppData.Sound);
        Assert.False(_controller.canSound);
    }

    /// <summary>
    /// The theme source plays as soon as it is enabled. The one recorded play proves that it did
    /// start, so its silence afterwards comes from the controller's start-up.
    /// </summary>
    [Fact]
    public void Creation_StopsTheThemeStartedBeforeIt()
    {
        Boot(themePlaysOnEnable: true);

        Assert.Single(_device.Plays);
        Assert.False(_theme.IsPlaying);
    }

    [Fact]
    public void SecondController_LogsAndRemovesItsComponent_KeepingTheFirst()
    {
        SoundController? second = null;
        // The build callback runs after the first controller has been added, which makes the
        // second one the duplicate.
        Boot(build: scene =>
        {
            var other = scene.CreateObject("Sound 2");
            second = other.AddComponent<SoundController>();
            second.maxAudioCount = 3;
        });
        var log = _controller.Host.Log;

        Assert.Same(_controller, SoundController.Instance);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Information && e.Message == "More than one SoundController");
        Assert.False(second!.canSound);
        // The registered controller's object moves to the persistent scene, while the duplicate's
        // object stays in the scene that made it.
        Assert.Same(_controller.Host.Scenes.PersistentScene, _controller.SceneObject.Scene);
        Assert.NotSame(_controller.Host.Scenes.PersistentScene, second.SceneObject.Scene);

        // Removal is requested first and carried out in a later step, hence the extra frame. It
        // takes the component alone and leaves the object in place.
        _controller.Host.RunFrame();
        Assert.True(second.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ControllerCreatedAfterTheRegisteredOneWasDestroyed_BecomesTheInstance()
    {
        Boot();
        var host = _controller.Host;
        var first = _controller;
        // The controller's object sits in the persistent scene and would outlive a scene change,
        // so it is destroyed explicitly. After one frame Instance reads null and the place is open
        // again.
        host.Destroy(first.SceneObject);
        host.RunFrame();
        Assert.Null(SoundController.Instance);

        SoundController? second = null;
        host.Scenes.Register(new SceneDefinition("Later", scene => second = scene.CreateObject("Sound").AddComponent<SoundController>()));
        host.Scenes.LoadSceneAsync("Later", LoadSceneMode.Additive);
        // The load is asynchronous, so it needs frames to finish before the new controller can be
        // checked.
        host.RunFrames(2);

        Assert.Same(second, SoundController.Instance);
        Assert.False(second!.IsDestroyRequested);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message == "More than one SoundController");
    }

    // Only a stored value at or below 0 mutes; one that is not a number counts as on, as the switch itself says.
    [Fact]
    public void Play_Sounds_WhenTheStoredSwitchIsNotANumber()
    {
        Boot();
        // Comparing NaN with <= 0 gives false, so it does not mute, and NaN != 0 gives true, so
        // the switch reads as on.
        AppData.Sound = float.NaN;

        Assert.True(_controller.GetAudioIsActive);
        _controller.PlaySoundUnrestricted(_halfSecond, 1f);

        Assert.Single(_device.Plays);
    }

    /// <summary>
    /// Negative counts give the same 1.5 as a count of 0. The int.MinValue row also rules out
    /// tricks such as negating the value, which overflows there.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void PitchPower_TakesANegativeCountAsTheLaddersFoot(int value)
    {
        Boot();

        Assert.Equal(1.5f, _controller.PitchPower(value));
        Assert.Equal(1.5f, _controller.PitchPowerPerfectSound);
    }

    /// <summary>
    /// A step adds 0.5, so 14 gives 1.5 + 14 * 0.5 = 8.5. Going from 14 to 15 and from 27 to 28
    /// adds 2 instead, giving 10.5 and 18.5; the rows sit on both sides of these jumps.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(14, 8.5f)]
    [InlineData(15, 10.5f)]
    [InlineData(20, 13.0f)]
    [InlineData(27, 16.5f)]
    [InlineData(28, 18.5f)]
    [InlineData(29, 19.0f)]
    public void PitchPower_ClimbsTheLadder_AndRemembersTheResult(int value, float expected)
    {
        Boot();

        Assert.Equal(expected, _controller.PitchPower(value));
        Assert.Equal(expected, _controller.PitchPowerPerfectSound);

        // Reset brings the remembered value to 0, below the ladder's lowest rung of 1.5.
        _controller.ResetCounterElements();
        Assert.Equal(0f, _controller.PitchPowerPerfectSound);
    }

    // Builds the boot scene as the content does: one object with the three sources, then the controller.
    private void Boot(
        Action<SoundController>? configure = null,
        int maxAudioCount = 0,
        float frameSeconds = 1f / 60f,
        bool themePlaysOnEnable = false,
        Action<Scene>? build = null)
    {
        // Replaces the device of an earlier Boot, just as the scene callback below replaces the
        // sources and the controller, so the fields refer to the newest host.
        _device = new RecordingAudioDevice();
        // FixedFrameDelta makes a frame last a known time, which turns frame counts into seconds.
        var host = new GameHost(
            new HostOptions { DataDirectory = _directory, EchoLog = false, RandomSeed = Seed, FixedFrameDelta = frameSeconds },
            new HeadlessPlatform(_device));
        _hosts.Add(host);
        host.Scenes.Register(new SceneDefinition("Boot", scene =>
        {
            var sound = scene.CreateObject("Sound");
            _plain = sound.AddComponent<AudioSource>();
            _pitched = sound.AddComponent<AudioSource>();
            _theme = sound.AddComponent<AudioSource>();
            _theme.Clip = _halfSecond;
            _theme.PlayOnEnable = themePlaysOnEnable;
            _controller = sound.AddComponent<SoundController>();
            // Wired while the scene is still being built, so that the controller's start-up finds
            // its sources; stopping the theme depends on that.
            _controller.OneShotAudioSourse = _plain;
            _controller.OneShotAudioSourcePitch = _pitched;
            _controller.MainThemeAudioSourse = _theme;
            _controller.maxAudioCount = maxAudioCount;
            // Runs after the defaults above, so a test can override them.
            configure?.Invoke(_controller);
            build?.Invoke(scene);
        }));
        host.Boot("Boot");
    }

    private void Play(PlayForm form, float volumeScale) => Play(form, volumeScale, [_halfSecond]);

    private void Play(PlayForm form, float volumeScale, AudioClip?[]? clips)
    {
        // Single-clip forms get the first element, or null when the array is null or empty.
        var single = clips is { Length: > 0 } ? clips[0] : null;
        switch (form)
        {
            case PlayForm.Plain: _controller.PlaySound(single, volumeScale); break;
            case PlayForm.PlainArray: _controller.PlaySound(clips, volumeScale); break;
            case PlayForm.Unrestricted: _controller.PlaySoundUnrestricted(single, volumeScale); break;
            case PlayForm.UnrestrictedArray: _controller.PlaySoundUnrestricted(clips, volumeScale); break;
            case PlayForm.Pitched: _controller.PlaySoundPitched(single, volumeScale); break;
            case PlayForm.PitchedArray: _controller.PlaySoundPitched(clips, volumeScale); break;
            case PlayForm.UnrestrictedPitched: _controller.PlaySoundUnrestrictedPitched(single, volumeScale); break;
            case PlayForm.UnrestrictedPitchedArray: _controller.PlaySoundUnrestrictedPitched(clips, volumeScale); break;
        }
    }

    /// <summary>A silent device that also records every play.</summary>
    private sealed class RecordingAudioDevice : IAudioDevice
    {
        /// <summary>
        /// Keeps the state of the voices, so that IsPlaying on a source gives a real answer
        /// although nothing is heard.
        /// </summary>
        private readonly SilentAudioDevice _inner = new();

        public List<(AudioClip Clip, float Volume, float Pitch)> Plays { get; } = new();

        public bool IsAudible => false;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            // A play that the controller refuses never gets here, which is why the tests can count
            // sounds with this list.
            Plays.Add((clip, volume, pitch));
            // The voice number comes from the inner device and must be passed on unchanged,
            // because Stop, IsPlaying and SetVolume hand it back to that device.
            return _inner.Play(clip, volume, pitch, loop);
        }

        public void Stop(int voice) => _inner.Stop(voice);

        public bool IsPlaying(int voice) => _inner.IsPlaying(voice);

        public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);

        public void Update(float realDeltaSeconds) => _inner.Update(realDeltaSeconds);

        public void Dispose() => _inner.Dispose();
    }
}
