using Tumblefen.Engine.Core;
using Tumblefen.Engine.Input;

namespace Tumblefen.Game.Devtools;

/// <summary>Slides the developer panel in and out with a key. It sits on the panel's own object, so it goes when the panel does.</summary>
public sealed class ControlPanelShortcut : Behaviour
{
    public ControlPanel? panel;

    public Key key = Key.F1;

    protected override void Update()
    {
        if (Host.Keyboard.WentDown(key) && panel.IsAlive()) panel.ToggleControlPanelButton();
    }
}
