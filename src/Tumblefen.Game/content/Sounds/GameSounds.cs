using Tumblefen.Engine.Audio;

namespace Tumblefen.Game.Content.Sounds;

/// <summary>
/// The game's synthesised sound clips. Each clip is built on first request and the same instance is returned
/// afterwards, so the audio device uploads it once; noise comes from fixed seeds, so a rebuild gives the same
/// samples. Safe to call from any thread. All clips are mono at 44100 Hz; effects peak at 0.85 at most (the jumps
/// are also held to about one loudness), the theme at 0.5 so that it sits under the effects.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> jumpPuff = Clip("JumpPuff", JumpSounds.Puff);
    private static readonly Lazy<AudioClip> jumpBoing = Clip("JumpBoing", JumpSounds.Boing);
    private static readonly Lazy<AudioClip> jumpSquelch = Clip("JumpSquelch", JumpSounds.Squelch);
    private static readonly Lazy<AudioClip> jumpZap = Clip("JumpZap", JumpSounds.Zap);
    private static readonly Lazy<AudioClip> jumpHonk = Clip("JumpHonk", JumpSounds.Honk);
    private static readonly Lazy<AudioClip> jumpPop = Clip("JumpPop", JumpSounds.Pop);
    private static readonly Lazy<AudioClip> jumpChirp = Clip("JumpChirp", JumpSounds.Chirp);
    private static readonly Lazy<AudioClip> jumpThump = Clip("JumpThump", JumpSounds.Thump);
    private static readonly Lazy<AudioClip> secondaryBlip = Clip("SecondaryBlip", ChimeSounds.SecondaryBlip);
    private static readonly Lazy<AudioClip> coinPickup = Clip("CoinPickup", ChimeSounds.CoinPickup);
    private static readonly Lazy<AudioClip> winJingle = Clip("WinJingle", ChimeSounds.WinJingle);
    private static readonly Lazy<AudioClip> mainTheme = Clip("MainTheme", MainThemeComposer.Compose);

    /// <summary>A soft airy toot with a falling pitch, 0.3 s.</summary>
    public static AudioClip JumpPuff() => jumpPuff.Value;

    /// <summary>A springy sine sweep with vibrato, 0.38 s.</summary>
    public static AudioClip JumpBoing() => jumpBoing.Value;

    /// <summary>A wet low blip, 0.2 s.</summary>
    public static AudioClip JumpSquelch() => jumpSquelch.Value;

    /// <summary>A bright chiptune sweep upward, 0.22 s.</summary>
    public static AudioClip JumpZap() => jumpZap.Value;

    /// <summary>A muffled clown-horn honk, 0.3 s.</summary>
    public static AudioClip JumpHonk() => jumpHonk.Value;

    /// <summary>A bubble pop leaping up in pitch, 0.16 s.</summary>
    public static AudioClip JumpPop() => jumpPop.Value;

    /// <summary>A double bird chirp, 0.24 s.</summary>
    public static AudioClip JumpChirp() => jumpChirp.Value;

    /// <summary>A woody knock with a gliding ping, 0.28 s.</summary>
    public static AudioClip JumpThump() => jumpThump.Value;

    /// <summary>A short two-step blip for a skin's secondary sound, 0.13 s.</summary>
    public static AudioClip SecondaryBlip() => secondaryBlip.Value;

    /// <summary>A bright two-note ping, B5 then E6, 0.26 s.</summary>
    public static AudioClip CoinPickup() => coinPickup.Value;

    /// <summary>A happy arpeggio into a held chord, 1.5 s.</summary>
    public static AudioClip WinJingle() => winJingle.Value;

    /// <summary>
    /// The background tune, 16 bars at 112 BPM (about 34.3 s). Made to loop: its last sample runs straight on
    /// into its first. The first call builds it (tens of milliseconds), so make it during start-up, not mid-play.
    /// </summary>
    public static AudioClip MainTheme() => mainTheme.Value;

    /// <summary>
    /// Starts building the clips the boot loader needs (the theme most of all) on a worker thread and returns at once;
    /// whoever asks for a clip before it is done waits for it.
    /// </summary>
    public static void BuildAhead() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        _ = MainTheme();
        _ = WinJingle();
        _ = CoinPickup();
    });

    private static Lazy<AudioClip> Clip(string name, Func<float[]> build) =>
        new(() => new AudioClip(name, build(), Synth.SampleRate));
}
