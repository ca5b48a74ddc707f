using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Gameplay;

/// <summary>A course piece (or the course container) with the points where it joins the previous and the next piece.</summary>
public sealed class Platform : Behaviour
{
    /// <summary>Where the piece begins: the previous piece's end is placed here.</summary>
    public Transform? startPoint;

    /// <summary>Where the piece ends: the next piece's start is placed here.</summary>
    public Transform? endPoint;

    /// <summary>Moves the piece, without turning it, so that its start point (or its end point) lies at the world position <paramref name="pos"/>.</summary>
    public void AlignPlatform(Vector3 pos, bool useStartPoint)
    {
        var point = useStartPoint ? startPoint : endPoint;
        Vector3 piece = Transform.Position;
        Vector3 anchor = point.IsAlive() ? point.Position : piece;
        Transform.Position = pos + (piece - anchor);
    }
}
