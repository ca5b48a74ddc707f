/*
 * Checks the synthesised sounds as raw sample arrays, without playing them. Clips lists each sound
 * with its allowed length, and ClipNames takes its names from there, so both theories cover the
 * same sounds. ClipNamed fetches a clip through GameSounds, while Rebuild calls the synthesis code
 * directly. Other tests compare the spectra of the jump sounds, check the loop point of the main
 * theme and pin the note arithmetic. A new sound needs a row in Clips and a case in both switches.
 */
using Tumblefen.Engine.Audio;
using Tumblefen.Game.Content.Sounds;

namespace Tumblefen.Game.Tests.Content;

public sealed class SoundSynthesisTests
{
    private const float EffectPeakLimit = 0.9f;

    /// <summary>
    /// Each row holds a name, then the shortest and longest allowed length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { nameof(GameSounds.JumpPuff), 0.15f, 0.4f },
        { nameof(GameSounds.JumpBoing), 0.15f, 0.4f },
        { nameof(GameSounds.JumpSquelch), 0.15f, 0.4f },
        { nameof(GameSounds.JumpZap), 0.15f, 0.4f },
        { nameof(GameSounds.JumpHonk), 0.15f, 0.4f },
        { nameof(GameSounds.JumpPop), 0.1f, 0.4f },
        { nameof(GameSounds.JumpChirp), 0.15f, 0.4f },
        { nameof(GameSounds.JumpThump), 0.15f, 0.4f },
        { nameof(GameSounds.SecondaryBlip), 0.05f, 0.4f },
        { nameof(GameSounds.CoinPickup), 0.2f, 0.3f },
        { nameof(GameSounds.WinJingle), 1.2f, 1.8f },
        { nameof(GameSounds.MainTheme), 20f, 60f },
    };

    public static TheoryData<string> ClipNames => [.. Clips.Select(row => (string)row[0])];

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_IsCleanMonoAudioOfExpectedLength_ForEveryClip(string name, float minSeconds, float maxSeconds)
    {
        AudioClip clip = ClipNamed(name);
        float[] samples = clip.Samples;

        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(samples, sample => Assert.True(float.IsFinite(sample)));
        float peak = samples.Max(MathF.Abs);
        // The lower bound of 0.1 rejects a clip that is nearly silent. The theme has a lower
        // ceiling than the effects, 0.55 against 0.9.
        Assert.InRange(peak, 0.1f, name == nameof(GameSounds.MainTheme) ? 0.55f : EffectPeakLimit);
        // The mean must stay near zero, as a constant offset would waste headroom and click where
        // playback starts or stops.
        Assert.InRange(samples.Average(sample => (double)sample), -0.005, 0.005);

        Assert.True(MathF.Abs(samples[0]) < 0.01f, $"first sample {samples[0]}");
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"last sample {samples[^1]}");
        // A missing fade shows as an edge that is already loud within the first or the last couple of milliseconds.
        Assert.True(PeakOf(samples.AsSpan(0, 44)) < 0.3f * peak, "the start is not faded in");
        // At 44100 Hz, 44 samples last about 1 ms and 88 about 2 ms. The limits are relative to
        // the clip's own peak, so a quiet clip is held to them just as strictly.
        Assert.True(PeakOf(samples.AsSpan(samples.Length - 88)) < 0.1f * peak, "the end is not faded out");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_IsTheSameInstanceAndRebuildsToIdenticalSamples_WhenRequestedAgain(string name)
    {
        AudioClip clip = ClipNamed(name);

        // The same reference shows that the clip is kept between requests. The comparison with
        // Rebuild shows that synthesis is repeatable, so any randomness in it has to be seeded the
        // same way each time.
        Assert.Same(clip, ClipNamed(name));
        Assert.Equal(clip.Samples, Rebuild(name));
    }

    [Fact]
    public void JumpSounds_HaveDistinctCharacters_PairwiseAcrossSkins()
    {
        AudioClip[] jumps =
            [GameSounds.JumpPuff(), GameSounds.JumpBoing(), GameSounds.JumpSquelch(), GameSounds.JumpZap(), GameSounds.JumpHonk(),
             GameSounds.JumpPop(), GameSounds.JumpChirp(), GameSounds.JumpThump()];
        double[][] spectra = [.. jumps.Select(jump => BandSpectrum(jump.Samples))];

        for (int a = 0; a < jumps.Length; a++)
        {
            // Starting at a + 1 compares each pair once and never a clip with itself: 8 clips give
            // 28 pairs.
            for (int b = a + 1; b < jumps.Length; b++)
            {
                double similarity = CosineSimilarity(spectra[a], spectra[b]);
                Assert.True(similarity < 0.8, $"{jumps[a].Name} and {jumps[b].Name} sound alike (spectral similarity {similarity:F2})");
            }
        }
    }

    [Fact]
    public void MainTheme_JoinsItselfWithoutAClick_WhenLooped()
    {
        float[] samples = GameSounds.MainTheme().Samples;
        const int window = 64;

        // The last 64 samples followed by the first 64 are what a looping player puts out, so the
        // joint lies between index 63 and 64.
        float[] seam = [.. samples[^window..], .. samples[..window]];
        float largestStep = 0f;
        for (int i = 1; i < seam.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(seam[i] - seam[i - 1]));
        }

        Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.005f);
        Assert.True(largestStep < 0.05f, $"a step of {largestStep} across the loop seam");
    }

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitones above C: F#3 gives 48 + 6 = 54 and B-1
    /// gives 0 + 11 = 11. The last row shows that a lower-case letter is accepted.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("B-1", 11)]
    [InlineData("e6", 88)]
    public void NoteNumber_MatchesMidi_ForScoreNoteNames(string name, int expected) =>
        Assert.Equal(expected, Synth.NoteNumber(name));

    /// <summary>
    /// The frequency is 440 * 2^((note - 69) / 12), so note 81, twelve steps up, is exactly double.
    /// </summary>
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(60, 261.626f)]
    [InlineData(83, 987.767f)]
    public void MidiToFrequency_IsEqualTempered_AroundA440(int note, float hertz) =>
        Assert.Equal(hertz, Synth.MidiToFrequency(note), 0.01f);

    private static AudioClip ClipNamed(string name) => name switch
    {
        nameof(GameSounds.JumpPuff) => GameSounds.JumpPuff(),
        nameof(GameSounds.JumpBoing) => GameSounds.JumpBoing(),
        nameof(GameSounds.JumpSquelch) => GameSounds.JumpSquelch(),
        nameof(GameSounds.JumpZap) => GameSounds.JumpZap(),
        nameof(GameSounds.JumpHonk) => GameSounds.JumpHonk(),
        nameof(GameSounds.JumpPop) => GameSounds.JumpPop(),
        nameof(GameSounds.JumpChirp) => GameSounds.JumpChirp(),
        nameof(GameSounds.JumpThump) => GameSounds.JumpThump(),
        nameof(GameSounds.SecondaryBlip) => GameSounds.SecondaryBlip(),
        nameof(GameSounds.CoinPickup) => GameSounds.CoinPickup(),
        nameof(GameSounds.WinJingle) => GameSounds.WinJingle(),
        nameof(GameSounds.MainTheme) => GameSounds.MainTheme(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// Goes past GameSounds to the synthesis methods, because asking GameSounds again would only
    /// compare the clip it returns with itself.
    /// </summary>
    private static float[] Rebuild(string name) => name switch
    {
        nameof(GameSounds.JumpPuff) => JumpSounds.Puff(),
        nameof(GameSounds.JumpBoing) => JumpSounds.Boing(),
        nameof(GameSounds.JumpSquelch) => JumpSounds.Squelch(),
        nameof(GameSounds.JumpZap) => JumpSounds.Zap(),
        nameof(GameSounds.JumpHonk) => JumpSounds.Honk(),
        nameof(GameSounds.JumpPop) => JumpSounds.Pop(),
        nameof(GameSounds.JumpChirp) => JumpSounds.Chirp(),
        nameof(GameSounds.JumpThump) => JumpSounds.Thump(),
        nameof(GameSounds.SecondaryBlip) => ChimeSounds.SecondaryBlip(),
        nameof(GameSounds.CoinPickup) => ChimeSounds.CoinPickup(),
        nameof(GameSounds.WinJingle) => ChimeSounds.WinJingle(),
        nameof(GameSounds.MainTheme) => MainThemeComposer.Compose(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// Returns 0 for an empty span.
    /// </summary>
    private static float PeakOf(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float sample in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        return peak;
    }

    // Energy in third-octave bands from 80 Hz to 12.8 kHz, measured with a Goertzel filter at each band's centre.
    private static double[] BandSpectrum(float[] samples)
    {
        // Band centres start at 80 Hz and double every three bands: band 3 lies at 160 Hz and band
        // 21, the last, at 80 * 2^7 = 10240 Hz.
        var bands = new double[22];
        for (int band = 0; band < bands.Length; band++)
        {
            double hertz = 80 * Math.Pow(2, band / 3.0);
            // The sample rate is fixed at 44100 here, the rate the clip test demands of each clip.
            double coefficient = 2 * Math.Cos(2 * Math.PI * hertz / 44100);
            double previous = 0, beforePrevious = 0;
            foreach (float sample in samples)
            {
                // The filter resonates at the band's frequency, so its two stored values grow with
                // the share of that frequency in the clip. They start again from zero for each
                // band.
                double current = sample + coefficient * previous - beforePrevious;
                beforePrevious = previous;
                previous = current;
            }

            // This is the magnitude, which also grows with loudness and clip length.
            // CosineSimilarity divides that overall scale out.
            bands[band] = Math.Sqrt(previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious);
        }

        return bands;
    }

    /// <summary>
    /// Gives 1 for spectra of the same shape and 0 for spectra with no band in common; magnitudes
    /// are not negative, so it does not go below 0. A silent clip would give 0 / 0, which is NaN,
    /// and the test's "less than 0.8" is then false, so it fails.
    /// </summary>
    private static double CosineSimilarity(double[] a, double[] b)
    {
        double dot = 0, normA = 0, normB = 0;
        for (int i = 0; i < a.Length; i++)
        {
            dot += a[i] * b[i];
            normA += a[i] * a[i];
            normB += b[i] * b[i];
        }

        return dot / Math.Sqrt(normA * normB);
    }
}
