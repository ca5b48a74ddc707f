namespace Tumblefen.Game.Content.Sounds;

internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    /// <summary>A square wave with a 25 % duty cycle: thinner and brighter, the classic chiptune lead.</summary>
    Pulse,
    Saw,
}
