using System.Numerics;

namespace Tumblefen.Game.Rendering;

/// <summary>A 4-vector kept as four fields, as authored data stores it.</summary>
public sealed class SerializableVector
{
    public float x;
    public float y;
    public float z;
    public float w;

    public SerializableVector()
    {
    }

    public SerializableVector(Vector4 vector) => SetVector(vector);

    public Vector4 GetVector() => new(x, y, z, w);

    /// <summary>Overwrites the fields in place.</summary>
    public void SetVector(Vector4 vector)
    {
        x = vector.X;
        y = vector.Y;
        z = vector.Z;
        w = vector.W;
    }
}
