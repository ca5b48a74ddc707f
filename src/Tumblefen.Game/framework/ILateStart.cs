namespace Tumblefen.Game.Framework;

/// <summary>A dependent with a second start step.</summary>
public interface ILateStart
{
    /// <summary>Runs once, in the frame of the first-frame step, after the first-frame steps of every component starting in that frame.</summary>
    void LateStart();
}
