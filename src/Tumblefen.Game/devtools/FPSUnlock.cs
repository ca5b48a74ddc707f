using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Devtools;

/// <summary>Sets the frame rate when the game starts: the display's refresh rate, and the authored vertical-sync count.</summary>
public sealed class FPSUnlock : Behaviour
{
    /// <summary>Vertical-sync count to apply: 0 (off), 1 or 2.</summary>
    public int vsyncCount;

    protected override void OnCreate()
    {
        Host.FrameSettings.TargetFrameRate = Host.DisplayRefreshRate;
        Host.FrameSettings.VSyncCount = Math.Clamp(vsyncCount, 0, 2);
    }
}
