using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Content.Course;

/// <summary>
/// Puts coins where a good run through a piece passes: a row floating over each fixed walkable slab, where the
/// tumbling character rolls through them, and a small arc over each gap between slabs, where a good jump flies. Derived
/// from the piece's own slabs, so the coins follow the pieces however they are tuned. Coins never sit inside another
/// solid of the piece, and moving platforms get none (a coin would be left hanging when they move).
/// </summary>
public static class CoinLayout
{
    /// <summary>Height of a coin's centre above the surface it floats over: where the tumbling character's middle passes.</summary>
    public const float FloatHeight = 0.85f;

    /// <summary>Distance between neighbouring coins in a row, in world units.</summary>
    public const float Spacing = 1.4f;

    /// <summary>No piece carries more coins than this.</summary>
    public const int MaxPerPiece = 8;

    private const float EdgeMargin = 0.7f;
    private const float SmallestGap = 0.6f;
    private const float Clearance = 0.5f;

    private static readonly Material GoldMaterial = new("Coin", Color.FromHex(0xFFC93C)) { Shininess = 0.9f, Emission = new Color(0.22f, 0.15f, 0.02f) };
    private static readonly Material GoldFaceMaterial = new("CoinFace", Color.FromHex(0xFFE27A)) { Shininess = 0.9f, Emission = new Color(0.25f, 0.2f, 0.05f) };

    /// <summary>The coin: a gold disc standing upright that turns about the vertical, with a trigger the character collects it through.</summary>
    public static readonly Template<CoinScript> Coin = new("Coin", BuildCoin);

    /// <summary>Lays the coins of the piece under <paramref name="root"/>; call once its slabs and props are built.</summary>
    public static void Place(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var slabs = new List<(float From, float To, float Top)>();
        var solids = new List<(Vector3 Min, Vector3 Max)>();
        Collect(root.Transform, root.Transform, slabs, solids, moving: false);
        slabs.Sort((a, b) => a.From.CompareTo(b.From));

        var spots = new List<Vector3>();
        for (int i = 0; i < slabs.Count; i++)
        {
            var (from, to, top) = slabs[i];
            float start = from + EdgeMargin;
            float end = to - EdgeMargin;
            if (end < start)
            {
                spots.Add(new Vector3((from + to) / 2f, top + FloatHeight, 0f));
            }
            else
            {
                int count = Math.Max(1, (int)MathF.Floor((end - start) / Spacing) + 1);
                float step = count > 1 ? (end - start) / (count - 1) : 0f;
                for (int k = 0; k < count; k++) spots.Add(new Vector3(count > 1 ? start + k * step : (start + end) / 2f, top + FloatHeight, 0f));
            }
            if (i + 1 < slabs.Count) AddArc(spots, slabs[i], slabs[i + 1]);
        }

        int placed = 0;
        // Thin the rows evenly when a long piece would carry too many.
        int stride = Math.Max(1, (int)MathF.Ceiling(spots.Count / (float)MaxPerPiece));
        for (int i = 0; i < spots.Count && placed < MaxPerPiece; i += stride)
        {
            if (InsideSolid(spots[i], solids)) continue;
            var coin = Coin.Instantiate(root.Transform);
            coin.Transform.LocalPosition = spots[i];
            placed++;
        }
    }

    // Over a gap, three coins on a low arc between the two edges.
    private static void AddArc(List<Vector3> spots, (float From, float To, float Top) near, (float From, float To, float Top) far)
    {
        float gap = far.From - near.To;
        if (gap < SmallestGap) return;
        float peak = MathF.Max(near.Top, far.Top) + FloatHeight + MathF.Min(1.6f, 0.35f * gap + 0.6f);
        for (int k = 1; k <= 3; k++)
        {
            float t = k / 4f;
            float x = near.To + gap * t;
            float baseline = near.Top + (far.Top - near.Top) * t + FloatHeight;
            float lift = 4f * t * (1f - t) * (peak - MathF.Max(near.Top, far.Top) - FloatHeight);
            spots.Add(new Vector3(x, baseline + lift, 0f));
        }
    }

    // Every box of the piece, in the piece's own space: fixed "Platform" slabs are walked over, everything else (moving
    // platforms included, at their starting place) is in the way.
    private static void Collect(Transform root, Transform node, List<(float, float, float)> slabs, List<(Vector3, Vector3)> solids, bool moving)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var obj = child.SceneObject;
            bool childMoving = moving || obj.GetComponent<RigidBody>() is not null || obj.GetComponent<Shuttle>() is not null;
            if (obj.GetComponent<BoxCollider>() is { IsTrigger: false } box)
            {
                var centre = root.InverseTransformPoint(child.TransformPoint(box.Center));
                var scale = child.LossyScale / root.LossyScale;
                var half = box.Size / 2f * Vector3.Abs(scale);
                bool upright = MathF.Abs(Quaternion.Dot(Quaternion.Inverse(root.Rotation) * child.Rotation, Quaternion.Identity)) > 0.999f;
                if (!upright) half = new Vector3(half.Length());
                if (!childMoving && upright && obj.CompareTag(Tags.Platform)) slabs.Add((centre.X - half.X, centre.X + half.X, centre.Y + half.Y));
                else solids.Add((centre - half, centre + half));
            }
            Collect(root, child, slabs, solids, childMoving);
        }
    }

    private static bool InsideSolid(Vector3 spot, List<(Vector3 Min, Vector3 Max)> solids)
    {
        foreach (var (min, max) in solids)
        {
            if (spot.X > min.X - Clearance && spot.X < max.X + Clearance && spot.Y > min.Y - Clearance && spot.Y < max.Y + Clearance) return true;
        }
        return false;
    }

    private static void BuildCoin(SceneObject coin)
    {
        // The coin's own z axis points up, so spinning about it turns the upright disc like a coin on a table edge.
        coin.Transform.LocalRotation = Rotations.FromEuler(-90f, 0f, 0f);
        var disc = CourseKit.Decoration(coin, "Disc", ContentMeshes.Cylinder, GoldMaterial, Vector3.Zero, new Vector3(0.72f, 0.13f, 0.72f));
        CourseKit.Decoration(disc, "Face", ContentMeshes.Cylinder, GoldFaceMaterial, Vector3.Zero, new Vector3(0.62f, 1.25f, 0.62f));
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.6f;
        coin.AddComponent<CoinScript>().spinningSpeed = 200f;
        coin.AddComponent<CoinPopUpTrigger>();
    }
}
