using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Audio;

/// <summary>
/// Plays the game's sound effects as one-shots and owns the audio on/off switch. The first controller created becomes
/// <see cref="Instance"/> and survives scene loads; a later one removes itself.
/// Every play is muted unless both <see cref="canSound"/> and the persisted switch are on; the restricted plays
/// (<see cref="PlaySound(AudioClip?, float)"/>, <see cref="PlaySoundPitched(AudioClip?, float)"/>) also need a free
/// rate-limit slot while <see cref="limitAudioCount"/> is on, and hold it for the clip's length plus <see cref="extraAudioDelay"/>.
/// </summary>
/// <remarks>
/// The fields marked internal are authored ones that belong to this class alone; they are internal only so that the
/// scene builders can set them as an editor would.
/// </remarks>
public sealed class SoundController : Behaviour
{
    internal const string DuplicateMessage = "More than one SoundController";

    private static readonly HostSlot<SoundController> Slot = new("sound controller");

    /// <summary>The registered controller of the current host, while it lives.</summary>
    public static SoundController? Instance => Slot.Value;

    internal AudioSource? OneShotAudioSourse;

    public AudioSource? MainThemeAudioSourse;

    internal AudioSource? OneShotAudioSourcePitch;

    public bool limitAudioCount;

    internal int maxAudioCount;

    /// <summary>Seconds added to a clip's length while it holds a rate-limit slot.</summary>
    internal float extraAudioDelay;

    /// <summary>Nothing reads it.</summary>
    public bool usePitch = true;

    internal float minPitch;

    internal float maxPitch;

    private float _pitchPowerPerfectSound = 0.01f;

    /// <summary>Not played by this class.</summary>
    public AudioClip? winSound;

    /// <summary>Played by picked-up coins.</summary>
    public AudioClip? coinSound;

    /// <summary>Not played by this class.</summary>
    public AudioClip? backgroundSound;

    // Rate-limit slots: the seconds each one stays taken. A slot at 0 or below is free.
    private float[] timers = [];

    /// <summary>The live audio switch, following the persisted one at creation and after every toggle.</summary>
    public bool canSound;

    private readonly float[] _pitches = CreatePitchLadder();

    /// <summary>True when the persisted audio switch is on (any value but 0).</summary>
    public bool GetAudioIsActive => AppData.Sound != 0f;

    /// <summary>The last result of <see cref="PitchPower"/>; 0 after <see cref="ResetCounterElements"/>.</summary>
    internal float PitchPowerPerfectSound => _pitchPowerPerfectSound;

    protected override void OnCreate()
    {
        if (Slot.Get(Host) is null)
        {
            Slot.Set(Host, this);
            SceneObject.SurviveSceneLoads();
        }
        else
        {
            Host.Log.Info(DuplicateMessage, this);
            Destroy();
            return;
        }
        timers = new float[maxAudioCount];
        StopSounds();
        canSound = AppData.Sound != 0f;
    }

    protected override void Update()
    {
        if (!limitAudioCount) return;
        float delta = Host.Time.DeltaTime;
        for (int i = 0; i < timers.Length; i++) timers[i] -= delta;
    }

    public void PlaySound(AudioClip? sound, float volumeScale)
    {
        if (!IsUnmuted()) return;
        Play(OneShotAudioSourse, sound, volumeScale, limitAudioCount);
    }

    /// <summary>Plays one clip of <paramref name="sounds"/>, drawn at random. An empty array plays nothing and draws nothing.</summary>
    public void PlaySound(AudioClip?[]? sounds, float volumeScale)
    {
        if (!IsUnmuted() || sounds is not { Length: > 0 }) return;
        Play(OneShotAudioSourse, DrawClip(sounds), volumeScale, limitAudioCount);
    }

    public void PlaySoundUnrestricted(AudioClip? sound, float volumeScale)
    {
        if (!IsUnmuted()) return;
        Play(OneShotAudioSourse, sound, volumeScale, restricted: false);
    }

    /// <summary>Plays one clip of <paramref name="sounds"/>, drawn at random. An empty array plays nothing and draws nothing.</summary>
    public void PlaySoundUnrestricted(AudioClip?[]? sounds, float volumeScale)
    {
        if (!IsUnmuted() || sounds is not { Length: > 0 }) return;
        Play(OneShotAudioSourse, DrawClip(sounds), volumeScale, restricted: false);
    }

    /// <summary>Draws a new pitch for the pitched source, then plays; a play refused by the rate limit still leaves the new pitch.</summary>
    public void PlaySoundPitched(AudioClip? sound, float volumeScale)
    {
        if (!IsUnmuted()) return;
        DrawPitch();
        Play(OneShotAudioSourcePitch, sound, volumeScale, limitAudioCount);
    }

    /// <summary>Draws the clip first and the pitch second. An empty array plays nothing and draws nothing.</summary>
    public void PlaySoundPitched(AudioClip?[]? sounds, float volumeScale)
    {
        if (!IsUnmuted() || sounds is not { Length: > 0 }) return;
        var clip = DrawClip(sounds);
        DrawPitch();
        Play(OneShotAudioSourcePitch, clip, volumeScale, limitAudioCount);
    }

    public void PlaySoundUnrestrictedPitched(AudioClip? sound, float volumeScale)
    {
        if (!IsUnmuted()) return;
        DrawPitch();
        Play(OneShotAudioSourcePitch, sound, volumeScale, restricted: false);
    }

    /// <summary>Draws the clip first and the pitch second. An empty array plays nothing and draws nothing.</summary>
    public void PlaySoundUnrestrictedPitched(AudioClip?[]? sounds, float volumeScale)
    {
        if (!IsUnmuted() || sounds is not { Length: > 0 }) return;
        var clip = DrawClip(sounds);
        DrawPitch();
        Play(OneShotAudioSourcePitch, clip, volumeScale, restricted: false);
    }

    /// <summary>
    /// A step of the pitch ladder 1.5, 2.0 … 8.5; past its top the ladder repeats, each round adding 8.5 per full round.
    /// A negative count is taken as 0, the ladder's foot. Remembers the result.
    /// </summary>
    public float PitchPower(int value)
    {
        value = Math.Max(value, 0);
        int last = _pitches.Length - 1;
        float result;
        if (value <= last)
        {
            result = _pitches[value];
        }
        else
        {
            int rounds = Math.Max(value / last, 1);
            result = _pitches[last] * rounds + _pitches[value - rounds * last];
        }
        _pitchPowerPerfectSound = result;
        return result;
    }

    /// <summary>Stops the plain one-shot source and the theme source; the pitched source plays on.</summary>
    public void StopSounds()
    {
        if (OneShotAudioSourse is not null && OneShotAudioSourse.IsPlaying) OneShotAudioSourse.Stop();
        if (MainThemeAudioSourse is not null && MainThemeAudioSourse.IsPlaying) MainThemeAudioSourse.Stop();
    }

    /// <summary>Frees every rate-limit slot and enables the plain one-shot and theme sources that are playing.</summary>
    public void ActivateSounds()
    {
        timers = new float[maxAudioCount];
        if (OneShotAudioSourse is not null && OneShotAudioSourse.IsPlaying) OneShotAudioSourse.Enabled = true;
        if (MainThemeAudioSourse is not null && MainThemeAudioSourse.IsPlaying) MainThemeAudioSourse.Enabled = true;
    }

    public void ResetCounterElements() => _pitchPowerPerfectSound = 0f;

    /// <summary>Turns the persisted switch from off (0) to 1, and from any other value to 0; stops the plain and theme sources. Does not restart the theme.</summary>
    public void ToggleAudio()
    {
        AppData.Sound = AppData.Sound == 0f ? 1f : 0f;
        UpdateAudioActive();
    }

    private void UpdateAudioActive()
    {
        StopSounds();
        canSound = AppData.Sound != 0f;
    }

    // The persisted switch is read on every play, so a change made elsewhere mutes at once. Only a value at or below 0
    // mutes: a stored value that is not a number counts as on here, as it does for the switch and the icon.
    private bool IsUnmuted() => canSound && !(AppData.Sound <= 0f);

    private AudioClip? DrawClip(AudioClip?[] sounds) => sounds[Host.Random.Range(0, sounds.Length)];

    private void DrawPitch()
    {
        float pitch = Host.Random.Range(minPitch, maxPitch);
        if (OneShotAudioSourcePitch is not null) OneShotAudioSourcePitch.Pitch = pitch;
    }

    // A missing clip is dropped before it could take a slot; the random draws before it have happened all the same.
    private void Play(AudioSource? source, AudioClip? clip, float volumeScale, bool restricted)
    {
        if (clip is null) return;
        if (restricted && !CheckIfCanPlay(clip)) return;
        source?.PlayOneShot(clip, volumeScale);
    }

    private bool CheckIfCanPlay(AudioClip clip)
    {
        for (int i = 0; i < timers.Length; i++)
        {
            if (timers[i] > 0f) continue;
            timers[i] = clip.Length + extraAudioDelay;
            return true;
        }
        return false;
    }

    private static float[] CreatePitchLadder()
    {
        var pitches = new float[15];
        for (int i = 0; i < pitches.Length; i++) pitches[i] = 1.5f + 0.5f * i;
        return pitches;
    }
}
