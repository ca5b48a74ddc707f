namespace Tumblefen.Game.Content.Sounds;

/// <summary>A 6 dB-per-octave low-pass filter; subtracting its output from its input gives the matching high-pass.</summary>
internal struct OnePoleLowPass
{
    private float coefficient;
    private float state;

    public OnePoleLowPass(float cutoffHz)
    {
        state = 0f;
        coefficient = 0f;
        SetCutoff(cutoffHz);
    }

    /// <summary>Changes the cutoff (in hertz) without resetting the filter, so it can be swept while running.</summary>
    public void SetCutoff(float cutoffHz) =>
        coefficient = 1f - MathF.Exp(-MathF.Tau * cutoffHz / Synth.SampleRate);

    public float Process(float input)
    {
        state += coefficient * (input - state);
        return state;
    }
}
