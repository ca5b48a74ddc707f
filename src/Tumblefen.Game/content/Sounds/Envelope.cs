namespace Tumblefen.Game.Content.Sounds;

/// <summary>
/// An ADSR amplitude envelope. <see cref="Attack"/> and <see cref="Release"/> are linear ramps in seconds;
/// <see cref="Decay"/> is the time constant, in seconds, of the exponential fall from full level to
/// <see cref="Sustain"/> (0..1). The release always lands exactly on zero, so a note never ends in a click.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Begins a note held for <paramref name="gate"/> seconds; the cursor yields one level per sample.</summary>
    public EnvelopeCursor Start(float gate) => new(this, gate);
}
