namespace Tumblefen.Game.Content.Sounds;

/// <summary>
/// Steps an <see cref="Envelope"/> one sample at a time. The decay is a running product rather than an
/// exponential per sample, which is what keeps the theme's start-up cost low.
/// </summary>
internal struct EnvelopeCursor
{
    private readonly int attackSamples;
    private readonly int gateSamples;
    private readonly float attackStep;
    private readonly float releaseStep;
    private readonly float sustain;
    private readonly float decayFactor;
    private int position;
    private float decay;
    private float releaseFrom;

    public EnvelopeCursor(in Envelope envelope, float gate)
    {
        attackSamples = Math.Max(1, Synth.Samples(envelope.Attack));
        gateSamples = Math.Max(0, Synth.Samples(gate));
        int releaseSamples = Math.Max(1, Synth.Samples(envelope.Release));
        Length = gateSamples + releaseSamples;
        attackStep = 1f / attackSamples;
        releaseStep = 1f / releaseSamples;
        sustain = envelope.Sustain;
        decayFactor = MathF.Exp(-Synth.SecondsPerSample / envelope.Decay);
        position = 0;
        decay = 1f;
        releaseFrom = 0f;
    }

    /// <summary>Samples until silence: the gate plus the release.</summary>
    public int Length { get; }

    public float Next()
    {
        float level;
        if (position < gateSamples)
        {
            if (position < attackSamples)
            {
                level = position * attackStep;
            }
            else
            {
                level = sustain + (1f - sustain) * decay;
                decay *= decayFactor;
            }

            releaseFrom = level;
        }
        else
        {
            level = MathF.Max(0f, releaseFrom * (1f - (position - gateSamples) * releaseStep));
        }

        position++;
        return level;
    }
}
