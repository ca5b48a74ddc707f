namespace Tumblefen.Engine.Interface;

/// <summary>How a button looks: at rest, under the pointer, held down, or not interactable.</summary>
public enum ButtonState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
