namespace Tumblefen.Engine.Android;

/// <summary>One vibration the device played: its length in milliseconds and its amplitude on Android's 1 to 255 scale.</summary>
/// <param name="Milliseconds">How long it lasts.</param>
/// <param name="Amplitude">1 to 255, or <see cref="DefaultAmplitude"/> when the device picks it (the duration-only call).</param>
public readonly record struct Vibration(long Milliseconds, int Amplitude)
{
    /// <summary>Android's VibrationEffect.DEFAULT_AMPLITUDE.</summary>
    public const int DefaultAmplitude = -1;

    /// <summary>The amplitude as 0 to 1; the device's own choice counts as the middle of the scale.</summary>
    public float Strength => Amplitude == DefaultAmplitude ? 0.5f : Math.Clamp(Amplitude / 255f, 0f, 1f);
}
