using Tumblefen.Engine.Core;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Course;

/// <summary>
/// A course plan of one chosen course for every level: the pieces named (joined by '+'), end to end, as one piece, then
/// the finish. The dev tools and the content tests play chosen pieces with it, through <c>GameplayScene.WithPlan</c>.
/// </summary>
public static class PiecePlan
{
    /// <summary>The plan for <paramref name="course"/>; throws <see cref="ArgumentException"/>, naming the pieces, for a name that is none of them (any case).</summary>
    public static CoursePlan For(string course)
    {
        ArgumentNullException.ThrowIfNull(course);
        var parts = course.Split('+').Select(Find).ToArray();
        var piece = parts.Length == 1 ? parts[0] : new Template<Platform>(course, root => Chain(root, parts));
        var plan = new CoursePlan();
        plan.stages.Add(new CourseStage { firstLevel = 0, amountOfPlatforms = 1, platformPrefList = { piece } });
        return plan;
    }

    private static Template<Platform> Find(string name) =>
        CoursePieces.RandomPieces.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase))
        ?? throw new ArgumentException($"no piece called {name}; pieces: {string.Join(", ", CoursePieces.RandomPieces.Select(t => t.Name))}");

    private static void Chain(SceneObject root, Template<Platform>[] parts)
    {
        var at = System.Numerics.Vector3.Zero;
        foreach (var part in parts)
        {
            var piece = part.Instantiate(root.Transform);
            var start = root.Transform.InverseTransformPoint(piece.startPoint!.Position);
            piece.Transform.LocalPosition += at - start;
            at = root.Transform.InverseTransformPoint(piece.endPoint!.Position);
        }
        CourseKit.Points(root, at.X, at.Y);
    }
}
