namespace Tumblefen.Game.Content.Sounds;

/// <summary>
/// How <see cref="Synth.MixNote"/> voices a note: a waveform, its envelope, an optional low-pass cutoff in hertz
/// (0 leaves the tone unfiltered) and an optional vibrato (rate in hertz, depth as a fraction of the pitch).
/// </summary>
internal readonly record struct Instrument(
    Waveform Waveform,
    Envelope Envelope,
    float LowPassHz = 0f,
    float VibratoHz = 0f,
    float VibratoDepth = 0f);
