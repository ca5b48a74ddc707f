namespace Tumblefen.Engine.Tweens;

/// <summary>What a looping tween does when one play ends.</summary>
public enum LoopType
{
    /// <summary>Every play runs from the start value to the end value.</summary>
    Restart = 0,

    /// <summary>Plays alternate: forwards, then the same play backwards in time, then forwards again.</summary>
    Yoyo,
}
