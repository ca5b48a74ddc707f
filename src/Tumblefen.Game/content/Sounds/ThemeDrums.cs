/*
 * Each drum builds its hit one sample at a time, shaping a tone, noise or both with an envelope
 * and adding the result to whatever the buffer already holds. Filters, phase and envelope cursor
 * start afresh per hit, but the noise generator is passed by reference and moves on one step per
 * sample. Changing a hit's length or the order of calls therefore alters the noise in later hits.
 */
namespace Tumblefen.Game.Content.Sounds;

/// <summary>Soft percussion for the theme, mixed straight into its buffer. Each hit releases to exactly zero.</summary>
internal static class ThemeDrums
{
    private static readonly Envelope KickEnvelope = new(0.003f, 0.07f, 0f, 0.01f);
    private static readonly Envelope SnareEnvelope = new(0.001f, 0.045f, 0f, 0.01f);
    private static readonly Envelope HatEnvelope = new(0.001f, 0.014f, 0f, 0.01f);

    /// <summary>A sine thump falling from about 140 Hz to 48 Hz, with a touch of dull noise for the beater.</summary>
    public static void Kick(float[] samples, int start, ref NoiseSource noise, float gain)
    {
        const float gate = 0.19f;
        EnvelopeCursor envelope = KickEnvelope.Start(gate);
        int length = envelope.Length;
        var beater = new OnePoleLowPass(1500f);
        // Per-sample multipliers spare an exponential in the loop: the click falls to 1/e in 8 ms
        // (about 353 samples), the pitch drop in 30 ms (1323 samples).
        float clickFactor = MathF.Exp(-Synth.SecondsPerSample / 0.008f);
        float dropFactor = MathF.Exp(-Synth.SecondsPerSample / 0.03f);
        float click = 0.6f;
        float drop = 90f;
        float phase = 0f;
        for (int i = 0; i < length; i++)
        {
            float hit = Synth.Sine(phase) + click * beater.Process(noise.Next());
            Synth.MixAt(samples, start + i, hit * gain * envelope.Next());
            // Accumulating phase keeps the wave continuous while the pitch falls: 138 Hz at first,
            // about 81 Hz after 30 ms, when the drop has shrunk from 90 to 33.
            phase = Synth.Advance(phase, 48f + drop);
            click *= clickFactor;
            drop *= dropFactor;
        }
    }

    /// <summary>Band-passed noise over a short low tone.</summary>
    public static void Snare(float[] samples, int start, ref NoiseSource noise, float gain)
    {
        const float gate = 0.13f;
        EnvelopeCursor envelope = SnareEnvelope.Start(gate);
        int length = envelope.Length;
        var upper = new OnePoleLowPass(4000f);
        var lower = new OnePoleLowPass(900f);
        float phase = 0f;
        for (int i = 0; i < length; i++)
        {
            float white = noise.Next();
            // Both filters must take the same noise sample, so that content below roughly 900 Hz
            // cancels and the band up to about 4000 Hz remains.
            float band = upper.Process(white) - lower.Process(white);
            float hit = 2f * band + 0.35f * Synth.Sine(phase);
            Synth.MixAt(samples, start + i, hit * gain * envelope.Next());
            phase = Synth.Advance(phase, 185f);
        }
    }

    /// <summary>High-passed noise: white noise minus its low-passed self.</summary>
    public static void HiHat(float[] samples, int start, ref NoiseSource noise, float gain)
    {
        const float gate = 0.045f;
        EnvelopeCursor envelope = HatEnvelope.Start(gate);
        int length = envelope.Length;
        var body = new OnePoleLowPass(7000f);
        for (int i = 0; i < length; i++)
        {
            float white = noise.Next();
            float hit = white - body.Process(white);
            Synth.MixAt(samples, start + i, hit * gain * envelope.Next());
        }
    }
}
