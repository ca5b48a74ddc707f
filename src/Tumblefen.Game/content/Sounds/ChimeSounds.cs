/*
 * Builds three short effects as raw sample buffers. Each method sizes a buffer in seconds, mixes
 * notes into it at sample offsets through Synth.MixNote, then passes it to ClipMastering.Finish,
 * which edits it in place and returns it. Because Finish rescales the whole mix to one peak, the
 * note volumes only set the balance between notes.
 */
namespace Tumblefen.Game.Content.Sounds;

/// <summary>The tuned effects: the coin ping, the win fanfare and the short secondary blip.</summary>
internal static class ChimeSounds
{
    private const float EffectPeak = 0.85f;

    /// <summary>
    /// Sustain is 0, so a note fades by itself even while its gate is open.
    /// </summary>
    private static readonly Instrument Bell = new(
        Waveform.Pulse, new Envelope(0.002f, 0.09f, 0f, 0.03f), LowPassHz: 5000f);

    private static readonly Instrument FanfareLead = new(
        Waveform.Pulse, new Envelope(0.004f, 0.25f, 0.55f, 0.12f), LowPassHz: 3500f, VibratoHz: 5.5f, VibratoDepth: 0.006f);

    private static readonly Instrument FanfareHarmony = new(
        Waveform.Triangle, new Envelope(0.01f, 0.35f, 0.5f, 0.15f));

    /// <summary>B5 then E6, the second note ringing out.</summary>
    public static float[] CoinPickup()
    {
        var samples = new float[Synth.Samples(0.26f)];
        int second = Synth.Samples(0.07f);
        Synth.MixNote(samples, 0, Synth.MidiToFrequency(83), 0.06f, 0.8f, Bell);
        // This note ends at 0.07 + 0.15 + 0.03 = 0.25 s, just inside the 0.26 s buffer; lengthen
        // both together.
        Synth.MixNote(samples, second, Synth.MidiToFrequency(88), 0.15f, 1f, Bell with { Envelope = new Envelope(0.002f, 0.08f, 0f, 0.03f) });
        return ClipMastering.Finish(samples, EffectPeak);
    }

    /// <summary>A rising C-major arpeggio into a held chord with a sparkle on top, about 1.5 s.</summary>
    public static float[] WinJingle()
    {
        const float stepSeconds = 0.1f;
        var samples = new float[Synth.Samples(1.5f)];
        ReadOnlySpan<int> arpeggio = [67, 72, 76, 79];
        for (int i = 0; i < arpeggio.Length; i++)
        {
            int start = Synth.Samples(i * stepSeconds);
            Synth.MixNote(samples, start, Synth.MidiToFrequency(arpeggio[i]), 0.09f, 0.7f, FanfareLead);
        }

        // The chord starts one step after the last arpeggio note, at 4 * 0.1 = 0.4 s. With the
        // 0.85 s hold and the harmony's 0.15 s release it is silent by 1.4 s, within the 1.5 s
        // buffer.
        int chord = Synth.Samples(arpeggio.Length * stepSeconds);
        const float hold = 0.85f;
        Synth.MixNote(samples, chord, Synth.MidiToFrequency(84), hold, 0.8f, FanfareLead);
        Synth.MixNote(samples, chord, Synth.MidiToFrequency(76), hold, 0.5f, FanfareHarmony);
        Synth.MixNote(samples, chord, Synth.MidiToFrequency(72), hold, 0.5f, FanfareHarmony);
        Synth.MixNote(samples, chord, Synth.MidiToFrequency(48), hold, 0.6f, FanfareHarmony);
        ReadOnlySpan<int> sparkle = [91, 96, 100];
        for (int i = 0; i < sparkle.Length; i++)
        {
            // The sparkle notes start at 0.62, 0.69 and 0.76 s, while the chord is still held.
            int start = Synth.Samples(0.62f + i * 0.07f);
            Synth.MixNote(samples, start, Synth.MidiToFrequency(sparkle[i]), 0.03f, 0.25f, Bell);
        }

        return ClipMastering.Finish(samples, EffectPeak);
    }

    /// <summary>A quick two-step triangle blip, upward by a fifth.</summary>
    public static float[] SecondaryBlip()
    {
        var samples = new float[Synth.Samples(0.13f)];
        var blip = new Instrument(Waveform.Triangle, new Envelope(0.003f, 0.04f, 0.2f, 0.02f));
        Synth.MixNote(samples, 0, Synth.MidiToFrequency(76), 0.035f, 0.8f, blip);
        // Starts at 0.045 s, before the first note's release ends at 0.035 + 0.02 = 0.055 s, so
        // the two overlap without a gap.
        Synth.MixNote(samples, Synth.Samples(0.045f), Synth.MidiToFrequency(83), 0.05f, 1f, blip);
        return ClipMastering.Finish(samples, EffectPeak);
    }
}
