namespace Tumblefen.Game.Content.Sounds;

/// <summary>
/// The building blocks of the game's sounds. Oscillators take a phase in cycles (0..1) rather than time, so a
/// caller can sweep the pitch by advancing the phase with a changing frequency.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public const float SecondsPerSample = 1f / SampleRate;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Equal-tempered frequency in hertz of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float MidiToFrequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>The MIDI number of a note name such as "C4", "F#3" or "Bb5" (C4 is 60).</summary>
    public static int NoteNumber(ReadOnlySpan<char> name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        int octaveAt = 1;
        if (name.Length > 1 && (name[1] == '#' || name[1] == 'b'))
        {
            semitone += name[1] == '#' ? 1 : -1;
            octaveAt = 2;
        }

        int octave = int.Parse(name[octaveAt..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }

    public static float Sine(float phase) => MathF.Sin(MathF.Tau * phase);

    public static float Triangle(float phase)
    {
        float shifted = phase < 0.75f ? phase + 0.25f : phase - 0.75f;
        return 1f - 4f * MathF.Abs(shifted - 0.5f);
    }

    /// <summary>A pulse wave high for <paramref name="duty"/> of the cycle, with its low level raised so it has no DC.</summary>
    public static float Square(float phase, float duty = 0.5f) => phase < duty ? 1f : -duty / (1f - duty);

    public static float Saw(float phase) => phase < 0.5f ? 2f * phase : 2f * phase - 2f;

    public static float Oscillate(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Triangle => Triangle(phase),
        Waveform.Square => Square(phase),
        Waveform.Pulse => Square(phase, 0.25f),
        _ => Saw(phase),
    };

    /// <summary>Moves a phase on by one sample at <paramref name="frequency"/> hertz (0 up to the sample rate), wrapped to 0..1.</summary>
    public static float Advance(float phase, float frequency)
    {
        phase += frequency * SecondsPerSample;
        return phase >= 1f ? phase - 1f : phase;
    }

    /// <summary>
    /// Adds a sample, wrapping past the end to the start so that tails of a looping clip land at its beginning.
    /// <paramref name="index"/> must be below twice the buffer's length.
    /// </summary>
    public static void MixAt(float[] buffer, int index, float value)
    {
        if (index >= buffer.Length)
        {
            index -= buffer.Length;
        }

        buffer[index] += value;
    }

    /// <summary>
    /// Adds one note to <paramref name="buffer"/> from sample <paramref name="start"/>: held for
    /// <paramref name="gate"/> seconds, then released by the instrument's envelope.
    /// </summary>
    public static void MixNote(float[] buffer, int start, float frequency, float gate, float velocity, in Instrument instrument)
    {
        EnvelopeCursor envelope = instrument.Envelope.Start(gate);
        var filter = new OnePoleLowPass(instrument.LowPassHz);
        Waveform waveform = instrument.Waveform;
        bool filtered = instrument.LowPassHz > 0f;
        float vibratoDepth = instrument.VibratoDepth;
        float vibratoHz = instrument.VibratoHz;
        float phase = 0f;
        for (int i = 0; i < envelope.Length; i++)
        {
            float tone = Oscillate(waveform, phase);
            if (filtered)
            {
                tone = filter.Process(tone);
            }

            MixAt(buffer, start + i, tone * velocity * envelope.Next());
            float pitch = vibratoDepth > 0f
                ? frequency * (1f + vibratoDepth * Sine(vibratoHz * i * SecondsPerSample))
                : frequency;
            phase = Advance(phase, pitch);
        }
    }
}
