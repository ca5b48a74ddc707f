namespace Tumblefen.Game.Content.Sounds;

/// <summary>
/// The looping background tune: 16 bars at 112 BPM in C major, four phrases of four bars (A, A', B, A'').
/// The loop is an exact number of beats and every note and drum hit is released before the last bar ends,
/// so the clip starts and ends in silence and joins itself without a click.
/// </summary>
internal static class MainThemeComposer
{
    public const int BeatsPerMinute = 112;
    public const int Bars = 16;
    private const int EighthsPerBar = 8;
    private const int Eighths = Bars * EighthsPerBar;
    private const float EighthSeconds = 30f / BeatsPerMinute;
    private const float Peak = 0.5f;

    /// <summary>44100 * 60 / 112 = 23625 samples per beat exactly, so the loop holds a whole number of beats.</summary>
    public const int LengthInSamples = Bars * 4 * Synth.SampleRate * 60 / BeatsPerMinute;

    private const int BarSamples = LengthInSamples / Bars;
    private const int ChordCount = 4;

    // One chord per bar; the B phrase turns the progression round to vi-IV-I-V for contrast.
    private const string Progression = """
        C G Am F
        C G Am F
        Am F C G
        C G Am F
        """;

    // One token per eighth note: a note name, "." to hold the previous note, "-" for a rest. Each line is a bar.
    // The last eighth is a rest so the final note has died away before the loop comes round.
    private const string Melody = """
        G4 .  E4 G4 C5 .  G4 .
        B4 .  G4 B4 D5 .  B4 .
        C5 .  A4 C5 E5 .  D5 C5
        A4 .  C5 .  F4 .  G4 .

        G4 E4 G4 C5 E5 .  D5 C5
        D5 .  B4 G4 B4 .  D5 .
        E5 .  D5 C5 A4 .  C5 E5
        F5 .  E5 D5 C5 .  -  -

        A4 .  .  .  C5 .  E5 .
        F5 .  E5 .  C5 .  A4 .
        G4 .  .  .  E4 G4 C5 .
        B4 .  .  .  D5 .  .  -

        G4 .  E4 G4 C5 .  G4 .
        B4 .  G4 B4 D5 .  B4 .
        C5 .  E5 .  D5 C5 B4 A4
        C5 .  A4 F4 E4 .  D4 -
        """;

    // Per bar: (eighth, semitones above the root, length in eighths) - root, octave bounce, root, fifth, octave.
    private static readonly (int Eighth, int Interval, int Length)[] BassPattern =
        [(0, 0, 3), (3, 12, 1), (4, 0, 2), (6, 7, 1), (7, 12, 1)];

    private static readonly Instrument Lead = new(
        Waveform.Pulse, new Envelope(0.004f, 0.18f, 0.3f, 0.07f), LowPassHz: 2200f);

    private static readonly Instrument Pad = new(
        Waveform.Triangle, new Envelope(0.12f, 0.6f, 0.6f, 0.2f), LowPassHz: 1200f);

    private static readonly Instrument Bass = new(
        Waveform.Saw, new Envelope(0.006f, 0.2f, 0.45f, 0.04f), LowPassHz: 420f);

    public static float[] Compose()
    {
        var samples = new float[LengthInSamples];
        AddChords(samples);
        AddMelody(samples);
        AddDrums(samples);
        ClipMastering.RemoveDcOffset(samples);
        ClipMastering.Normalise(samples, Peak);
        return samples;
    }

    /// <summary>The first sample of an eighth note; rounding here keeps every bar line exactly on its sample.</summary>
    private static int SampleAt(int eighth) => (int)Math.Round((double)eighth * LengthInSamples / Eighths);

    // Every bar of the same chord sounds the same, so each chord is rendered once and its bar copied where the
    // chord comes back. That holds because this layer goes into the empty buffer first and none of its notes
    // rings past its own bar line.
    private static void AddChords(float[] samples)
    {
        Span<int> firstBar = stackalloc int[ChordCount];
        firstBar.Fill(-1);
        var reader = new TokenReader(Progression);
        int bar = 0;
        while (reader.TryNext(out ReadOnlySpan<char> name))
        {
            (int chord, int root, int low, int middle, int high) = Voicing(name);
            int start = SampleAt(bar * EighthsPerBar);
            if (firstBar[chord] >= 0)
            {
                Array.Copy(samples, SampleAt(firstBar[chord] * EighthsPerBar), samples, start, BarSamples);
                bar++;
                continue;
            }

            firstBar[chord] = bar;
            float padGate = EighthsPerBar * EighthSeconds - Pad.Envelope.Release - 0.05f;
            Synth.MixNote(samples, start, Synth.MidiToFrequency(low), padGate, 0.09f, Pad);
            Synth.MixNote(samples, start, Synth.MidiToFrequency(middle), padGate, 0.09f, Pad);
            Synth.MixNote(samples, start, Synth.MidiToFrequency(high), padGate, 0.09f, Pad);
            foreach ((int eighth, int interval, int length) in BassPattern)
            {
                float gate = length * EighthSeconds * 0.8f;
                int noteStart = SampleAt(bar * EighthsPerBar + eighth);
                Synth.MixNote(samples, noteStart, Synth.MidiToFrequency(root + interval), gate, 0.3f, Bass);
            }

            bar++;
        }

        if (bar != Bars)
        {
            throw new InvalidOperationException($"The theme's progression has {bar} bars instead of {Bars}.");
        }
    }

    // A chord's index, its bass root in octave 2, then a close triad around C4 that moves as little as possible.
    private static (int Chord, int Root, int Low, int Middle, int High) Voicing(ReadOnlySpan<char> chord) => chord switch
    {
        "C" => (0, 36, 52, 55, 60),
        "G" => (1, 43, 50, 55, 59),
        "Am" => (2, 45, 52, 57, 60),
        "F" => (3, 41, 53, 57, 60),
        _ => throw new FormatException($"The theme has no voicing for chord '{chord}'."),
    };

    private static void AddMelody(float[] samples)
    {
        var reader = new TokenReader(Melody);
        int eighth = 0;
        int noteStart = -1;
        int note = 0;
        while (reader.TryNext(out ReadOnlySpan<char> token))
        {
            if (token is not ".")
            {
                AddLeadNote(samples, note, noteStart, eighth);
                noteStart = token is "-" ? -1 : eighth;
                note = token is "-" ? 0 : Synth.NoteNumber(token);
            }

            eighth++;
        }

        AddLeadNote(samples, note, noteStart, eighth);
        if (eighth != Eighths)
        {
            throw new InvalidOperationException($"The theme's melody has {eighth} eighths instead of {Eighths}.");
        }
    }

    private static void AddLeadNote(float[] samples, int note, int startEighth, int endEighth)
    {
        if (startEighth < 0)
        {
            return;
        }

        float gate = (endEighth - startEighth) * EighthSeconds - 0.03f;
        int start = SampleAt(startEighth);
        Synth.MixNote(samples, start, Synth.MidiToFrequency(note), gate, 0.34f, Lead);
    }

    // Kick on 1 and 3, a soft snare on 2 and 4, hats on the off-beats; the B phrase fills every eighth with hats.
    private static void AddDrums(float[] samples)
    {
        var noise = new NoiseSource(0x7EAB_0112);
        for (int eighth = 0; eighth < Eighths; eighth++)
        {
            int start = SampleAt(eighth);
            int inBar = eighth % EighthsPerBar;
            bool bridge = eighth / EighthsPerBar / 4 == 2;
            if (inBar % 4 == 0)
            {
                ThemeDrums.Kick(samples, start, ref noise, 0.34f);
            }
            else if (inBar % 4 == 2)
            {
                ThemeDrums.Snare(samples, start, ref noise, 0.14f);
            }

            if (inBar % 2 == 1)
            {
                ThemeDrums.HiHat(samples, start, ref noise, 0.09f);
            }
            else if (bridge)
            {
                ThemeDrums.HiHat(samples, start, ref noise, 0.045f);
            }
        }
    }

    /// <summary>Walks whitespace-separated tokens of a score without allocating.</summary>
    private ref struct TokenReader(ReadOnlySpan<char> text)
    {
        private ReadOnlySpan<char> rest = text;

        public bool TryNext(out ReadOnlySpan<char> token)
        {
            rest = rest.TrimStart();
            if (rest.IsEmpty)
            {
                token = default;
                return false;
            }

            int end = 0;
            while (end < rest.Length && !char.IsWhiteSpace(rest[end]))
            {
                end++;
            }

            token = rest[..end];
            rest = rest[end..];
            return true;
        }
    }
}
