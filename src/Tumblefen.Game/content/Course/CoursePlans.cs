using Tumblefen.Engine.Core;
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
        // The first levels draw from the gentle pieces only, the later of them adding a few; the ferry and the island come
        // with the full set. The order of the lists is part of the design: the level index seeds the draws, so it picks the
        // first courses (the first level rolls down a terrace, climbs the stairs and jumps one gap).
        Template<Platform>[] gentle = [CoursePieces.Terrace, CoursePieces.Rollers, CoursePieces.Drop, CoursePieces.Stairs, CoursePieces.Drawbridge,
            CoursePieces.Gap, CoursePieces.Bouncer];
        Template<Platform>[] more = [.. gentle, CoursePieces.Hop, CoursePieces.Lift];
        Template<Platform>[] most = [.. more, CoursePieces.Escalator];
        var plan = new CoursePlan();
        plan.stages.Add(Stage(0, 3, gentle));
        plan.stages.Add(Stage(1, 4, more));
        plan.stages.Add(Stage(2, 5, most));
        plan.stages.Add(Stage(FullSetFromLevelIndex, FullLength, [.. CoursePieces.RandomPieces]));
        return plan;
    }

    private static CourseStage Stage(int firstLevel, int pieces, Template<Platform>[] templates)
    {
        var stage = new CourseStage { firstLevel = firstLevel, amountOfPlatforms = pieces };
        stage.platformPrefList.AddRange(templates);
        return stage;
    }
}
