namespace Tumblefen.Game.Content.Sounds;

/// <summary>The last steps every effect goes through: no DC offset, click-free edges, a fixed peak.</summary>
internal static class ClipMastering
{
    private const float FadeInSeconds = 0.004f;
    private const float FadeOutSeconds = 0.015f;

    /// <summary>
    /// Removes DC, fades both ends to exactly zero and scales to <paramref name="peak"/>, or lower where that
    /// would put the RMS level above <paramref name="rmsCeiling"/>; works in place.
    /// </summary>
    public static float[] Finish(float[] samples, float peak, float rmsCeiling = 1f)
    {
        RemoveDcOffset(samples);
        FadeEdges(samples);
        Normalise(samples, peak);
        float rms = RootMeanSquare(samples);
        if (rms > rmsCeiling)
        {
            Normalise(samples, peak * rmsCeiling / rms);
        }

        return samples;
    }

    public static void RemoveDcOffset(float[] samples)
    {
        double sum = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i];
        }

        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }

    /// <summary>Scales so the loudest sample has magnitude <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalise(float[] samples, float peak)
    {
        float loudest = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
        }

        if (loudest <= 0f)
        {
            return;
        }

        float gain = peak / loudest;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    private static float RootMeanSquare(float[] samples)
    {
        double sum = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i];
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    // Raised-cosine ramps: the first and the last sample become exactly zero.
    private static void FadeEdges(float[] samples)
    {
        int fadeIn = Math.Min(Synth.Samples(FadeInSeconds), samples.Length / 2);
        int fadeOut = Math.Min(Synth.Samples(FadeOutSeconds), samples.Length / 2);
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= RaisedCosine((float)i / fadeIn);
        }

        for (int i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= RaisedCosine((float)i / fadeOut);
        }
    }

    private static float RaisedCosine(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
}
