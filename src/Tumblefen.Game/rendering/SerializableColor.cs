using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Game.Rendering;

/// <summary>A colour kept as four fields, as authored data stores it.</summary>
public sealed class SerializableColor
{
    public float r;
    public float g;
    public float b;
    public float a;

    public SerializableColor()
    {
    }

    public SerializableColor(Color color) => SetColor(color);

    public Color GetColor() => new(r, g, b, a);

    /// <summary>Overwrites the fields in place.</summary>
    public void SetColor(Color color)
    {
        r = color.R;
        g = color.G;
        b = color.B;
        a = color.A;
    }
}
