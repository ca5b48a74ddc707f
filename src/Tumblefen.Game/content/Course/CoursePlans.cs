using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Course;

/// <summary>
/// The game's course plan: the first three levels are short and draw only gentle pieces, each adding a few kinds, and from
/// the fourth level on every course has the full length and the full set.
/// </summary>
public static class CoursePlans
{
    /// <summary>Random pieces per course once the plan has ramped up.</summary>
    public const int FullLength = 6;

    /// <summary>Level indexes are 0-based: index 3 is the fourth level.</summary>
    public const int FullSetFromLevelIndex = 3;

    /// <summary>A fresh copy of the plan, for one level generator.</summary>
    public static CoursePlan Standard()
    {
        var plan = new CoursePlan();
        plan.stages.Add(Stage(0, 3, CoursePieces.Gap, CoursePieces.Terrace, CoursePieces.Island, CoursePieces.Drop));
        plan.stages.Add(Stage(1, 4, CoursePieces.Gap, CoursePieces.Terrace, CoursePieces.Island, CoursePieces.Drop, CoursePieces.Hop, CoursePieces.Stairs,
            CoursePieces.Drawbridge));
        plan.stages.Add(Stage(2, 5, CoursePieces.Gap, CoursePieces.Terrace, CoursePieces.Island, CoursePieces.Drop, CoursePieces.Hop, CoursePieces.Stairs,
            CoursePieces.Drawbridge, CoursePieces.Rollers, CoursePieces.Lift, CoursePieces.Ferry));
        var full = Stage(FullSetFromLevelIndex, FullLength);
        full.platformPrefList.AddRange(CoursePieces.RandomPieces);
        plan.stages.Add(full);
        return plan;
    }

    private static CourseStage Stage(int firstLevel, int pieces, params Engine.Core.Template<Platform>[] templates)
    {
        var stage = new CourseStage { firstLevel = firstLevel, amountOfPlatforms = pieces };
        stage.platformPrefList.AddRange(templates);
        return stage;
    }
}
