namespace Tumblefen.Game.Gameplay;

/// <summary>
/// How the courses grow with the level: stages, each giving the level generator its number of pieces and the pieces to draw
/// from, from a level index on. Authored as content; the generator reads the stage of the level it builds.
/// </summary>
public sealed class CoursePlan
{
    /// <summary>The stages in any order; the one with the highest first level not above a level index applies to it.</summary>
    public List<CourseStage> stages = new();

    /// <summary>The stage that applies to <paramref name="levelIndex"/>, or null when the plan has none that far down.</summary>
    public CourseStage? StageFor(int levelIndex)
    {
        CourseStage? found = null;
        foreach (var stage in stages)
        {
            if (stage.firstLevel <= levelIndex && (found is null || stage.firstLevel > found.firstLevel)) found = stage;
        }
        return found;
    }
}
