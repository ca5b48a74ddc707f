using Tumblefen.Engine.Core;
using Tumblefen.Engine.Input;

namespace Tumblefen.Game.Ui;

/// <summary>F11 and Alt+Enter switch between the window and borderless fullscreen, paused or not.</summary>
public sealed class FullscreenKeys : Behaviour
{
    public override bool RunsWhilePaused => true;

    protected override void Update()
    {
        var keys = Host.Keyboard;
        if (keys.WentDown(Key.F11) || (keys.WentDown(Key.Enter) && keys.IsHeld(Key.Alt)))
        {
            Host.Platform.SetFullscreen(!Host.Platform.IsFullscreen);
        }
    }
}
