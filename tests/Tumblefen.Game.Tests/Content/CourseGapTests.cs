using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Content.Course;

namespace Tumblefen.Game.Tests.Content;

/// <summary>The gaps between a piece's fixed slabs, as the pieces ship.</summary>
public sealed class CourseGapTests
{
    // The character's capsule is 0.92 m across and 1.05 m long: in a gap between the two, tumbling in, it can come to
    // rest pinched between both edges, tilted and still, with friction cancelling its turn. Margins on both sides.
    private const float NarrowestWedge = 0.85f;
    private const float WidestWedge = 1.3f;

    [Fact]
    public void FixedSlabs_LeaveNoGapTheCharacterCanWedgeItselfInto()
    {
        using var scratch = new TestHost();
        var pieces = new List<SceneObject>();
        scratch.Scene("Pieces", scene =>
        {
            var root = scene.CreateObject("Root");
            foreach (var piece in CoursePieces.RandomPieces) pieces.Add(piece.Instantiate(root.Transform).SceneObject);
        }).Boot("Pieces");

        var wedges = new List<string>();
        var colliders = new List<BoxCollider>();
        foreach (var piece in pieces)
        {
            colliders.Clear();
            piece.GetComponentsInChildren(colliders);
            var spans = new List<(float From, float To)>();
            foreach (var box in colliders)
            {
                // Only what stays put: movers open and close their gaps as they go.
                if (box.IsTrigger || box.GetComponentInParent<RigidBody>() is not null) continue;
                var centre = box.Transform.TransformPoint(box.Center);
                float half = box.Size.X * box.Transform.LossyScale.X / 2f;
                spans.Add((centre.X - half, centre.X + half));
            }
            spans.Sort();
            float reached = float.NegativeInfinity;
            foreach (var (from, to) in spans)
            {
                float gap = from - reached;
                if (gap is > NarrowestWedge and < WidestWedge) wedges.Add($"{piece.Name}: {gap:0.00} m at x {reached:0.00}");
                reached = MathF.Max(reached, to);
            }
        }

        Assert.True(wedges.Count == 0, "gaps a character can wedge in: " + string.Join("; ", wedges));
    }
}
