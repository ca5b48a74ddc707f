using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Game.Ui;

/// <summary>Recolours a list of interface graphics between an active and an inactive colour, all four channels at once.</summary>
public sealed class OpacityChanger : Behaviour
{
    public Color activeColor = Color.White;

    public Color inactiveColor = new(1f, 1f, 1f, 0.4f);

    public List<Graphic> changeOpacityOf = new();

    public void SetActiveOpacity(bool isActive)
    {
        foreach (var graphic in changeOpacityOf)
        {
            if (graphic.IsAlive()) graphic.Color = isActive ? activeColor : inactiveColor;
        }
    }
}
