namespace Tumblefen.Game.Content.Sounds;

/// <summary>
/// One jump sound per character skin. Each is a short burst with a fast attack so it lands on the tap; the sound
/// controller plays them at a random pitch, so none of them leans on an exact note.
/// </summary>
internal static class JumpSounds
{
    private const float EffectPeak = 0.85f;

    // Skins swap these freely, so they are held to about the same loudness as well as the same peak.
    private const float RmsCeiling = 0.2f;

    /// <summary>A soft airy toot: low-passed noise whose cutoff falls, over a faint fluttering tone that drops in pitch.</summary>
    public static float[] Puff()
    {
        const float seconds = 0.3f;
        var samples = new float[Synth.Samples(seconds)];
        var noise = new NoiseSource(0x50FF_0001);
        var air = new OnePoleLowPass(3000f);
        var body = new OnePoleLowPass(3000f);
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i * Synth.SecondsPerSample;
            float progress = time / seconds;
            float cutoff = 250f + 2600f * MathF.Exp(-2.5f * progress);
            air.SetCutoff(cutoff);
            body.SetCutoff(cutoff * 0.5f);
            float breath = air.Process(noise.Next());
            breath = body.Process(breath);
            float flutter = 1f + 0.4f * Synth.Sine(34f * time);
            float toot = Synth.Sine(phase) + 0.3f * Synth.Triangle(phase);
            float envelope = Rise(time, 0.006f) * MathF.Exp(-time / 0.085f);
            samples[i] = (4f * breath + 0.35f * toot * flutter) * envelope;
            phase = Synth.Advance(phase, 320f * MathF.Exp(-1.4f * progress));
        }

        return ClipMastering.Finish(samples, EffectPeak, RmsCeiling);
    }

    /// <summary>A spring: a sine that snaps up in pitch and then wobbles with a fading vibrato.</summary>
    public static float[] Boing()
    {
        const float seconds = 0.38f;
        var samples = new float[Synth.Samples(seconds)];
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i * Synth.SecondsPerSample;
            float glide = 1f - MathF.Exp(-time / 0.012f);
            float vibrato = 1f + 0.1f * MathF.Exp(-time / 0.16f) * Synth.Sine(13f * time);
            float pitch = (170f + 260f * glide - 60f * time / seconds) * vibrato;
            float tone = Synth.Sine(phase) + 0.25f * Synth.Sine(2f * phase) + 0.08f * Synth.Sine(3f * phase);
            samples[i] = tone * Rise(time, 0.003f) * MathF.Exp(-time / 0.13f);
            phase = Synth.Advance(phase, pitch);
        }

        return ClipMastering.Finish(samples, EffectPeak, RmsCeiling);
    }

    /// <summary>A wet blob: a low, slightly saturated sine that swells up and back down in pitch, with a splat of dull noise.</summary>
    public static float[] Squelch()
    {
        const float seconds = 0.2f;
        var samples = new float[Synth.Samples(seconds)];
        var noise = new NoiseSource(0x5C0E_1C42);
        var splat = new OnePoleLowPass(900f);
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i * Synth.SecondsPerSample;
            float progress = time / seconds;
            float swell = MathF.Sin(MathF.PI * MathF.Min(progress / 0.75f, 1f));
            float pitch = 95f + 150f * swell;
            float wobble = 1f + 0.45f * Synth.Sine(27f * time);
            float tone = MathF.Tanh(2.2f * Synth.Sine(phase)) * wobble;
            float wet = 3f * splat.Process(noise.Next()) * MathF.Exp(-time / 0.025f);
            samples[i] = (tone + wet) * Rise(time, 0.004f) * MathF.Exp(-time / 0.075f);
            phase = Synth.Advance(phase, pitch);
        }

        return ClipMastering.Finish(samples, EffectPeak, RmsCeiling);
    }

    /// <summary>A chiptune jump: a thin pulse wave sweeping up two octaves in short steps.</summary>
    public static float[] Zap()
    {
        const float seconds = 0.22f;
        const float stepSeconds = 0.018f;
        var samples = new float[Synth.Samples(seconds)];
        var soften = new OnePoleLowPass(7000f);
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i * Synth.SecondsPerSample;
            float steppedProgress = MathF.Floor(time / stepSeconds) * stepSeconds / seconds;
            float pitch = 330f * MathF.Pow(2f, 2f * steppedProgress);
            float fall = 1f - time / seconds;
            samples[i] = soften.Process(Synth.Square(phase, 0.25f)) * Rise(time, 0.003f) * fall * fall;
            phase = Synth.Advance(phase, pitch);
        }

        return ClipMastering.Finish(samples, EffectPeak, RmsCeiling);
    }

    /// <summary>A clown-horn honk: two detuned saws, muffled, that squeeze up at the start and sag at the end.</summary>
    public static float[] Honk()
    {
        const float seconds = 0.3f;
        var samples = new float[Synth.Samples(seconds)];
        var muffle = new OnePoleLowPass(1600f);
        var nasal = new OnePoleLowPass(1600f);
        float phaseA = 0f;
        float phaseB = 0.37f;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i * Synth.SecondsPerSample;
            float progress = time / seconds;
            float bend = 1f + 0.07f * Rise(time, 0.03f) - 0.12f * progress * progress;
            float reed = Synth.Saw(phaseA) + Synth.Saw(phaseB);
            float tone = nasal.Process(muffle.Process(reed));
            float envelope = Rise(time, 0.008f) * (1f - 0.5f * progress) * MathF.Min(1f, 6f * (1f - progress));
            samples[i] = tone * envelope;
            phaseA = Synth.Advance(phaseA, 233f * bend);
            phaseB = Synth.Advance(phaseB, 236.5f * bend);
        }

        return ClipMastering.Finish(samples, EffectPeak, RmsCeiling);
    }

    /// <summary>A bubble pop: a sine whose pitch leaps up fast, like a drop into water, with a tiny click on top.</summary>
    public static float[] Pop()
    {
        const float seconds = 0.16f;
        var samples = new float[Synth.Samples(seconds)];
        var noise = new NoiseSource(0x0B0B_B1E5);
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i * Synth.SecondsPerSample;
            float pitch = 500f + 500f * (1f - MathF.Exp(-time / 0.035f));
            float click = 0.6f * noise.Next() * MathF.Exp(-time / 0.002f);
            samples[i] = (Synth.Sine(phase) + click) * Rise(time, 0.002f) * MathF.Exp(-time / 0.045f);
            phase = Synth.Advance(phase, pitch);
        }

        return ClipMastering.Finish(samples, EffectPeak, RmsCeiling);
    }

    /// <summary>A little bird chirp: two quick upward whistles, the second higher.</summary>
    public static float[] Chirp()
    {
        const float seconds = 0.24f;
        var samples = new float[Synth.Samples(seconds)];
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i * Synth.SecondsPerSample;
            bool second = time >= 0.1f;
            float local = second ? time - 0.1f : time;
            float length = second ? 0.14f : 0.09f;
            float sweep = local / length;
            float pitch = (second ? 1900f : 1500f) + 900f * sweep;
            float envelope = Rise(local, 0.004f) * MathF.Max(0f, 1f - sweep) * (second ? 1f : 0.8f);
            samples[i] = (Synth.Sine(phase) + 0.15f * Synth.Sine(2f * phase)) * envelope;
            phase = Synth.Advance(phase, pitch);
        }

        return ClipMastering.Finish(samples, EffectPeak, RmsCeiling);
    }

    /// <summary>A soft woody thump with a rising ping: a low knock, then a bell-like overtone that glides up.</summary>
    public static float[] Thump()
    {
        const float seconds = 0.28f;
        var samples = new float[Synth.Samples(seconds)];
        float low = 0f;
        float bell = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i * Synth.SecondsPerSample;
            float knock = Synth.Sine(low) * MathF.Exp(-time / 0.04f);
            float ping = 0.45f * Synth.Sine(bell) * Rise(time, 0.01f) * MathF.Exp(-time / 0.11f);
            samples[i] = (knock + ping) * Rise(time, 0.002f);
            low = Synth.Advance(low, 140f - 50f * time / seconds);
            bell = Synth.Advance(bell, 660f * (1f + 0.5f * time / seconds));
        }

        return ClipMastering.Finish(samples, EffectPeak, RmsCeiling);
    }

    private static float Rise(float time, float seconds) => MathF.Min(time / seconds, 1f);
}
