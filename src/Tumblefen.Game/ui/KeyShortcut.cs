using Tumblefen.Engine.Core;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Interface;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Clicks the button on its object when one of its keys goes down while the button can be clicked (shown, interactable)
/// and the game is not paused: Enter for a panel's main button, R for another try. Alt+Enter belongs to fullscreen.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key = Key.Enter;

    public Key alternateKey = Key.None;

    protected override void Update()
    {
        var keys = Host.Keyboard;
        bool pressed = (keys.WentDown(key) && !(key == Key.Enter && keys.IsHeld(Key.Alt)))
            || (alternateKey != Key.None && keys.WentDown(alternateKey));
        if (pressed && GetComponent<Button>() is { IsClickable: true } button) button.Click();
    }
}
