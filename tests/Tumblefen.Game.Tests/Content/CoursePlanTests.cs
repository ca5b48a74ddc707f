/*
 * Checks the plan from CoursePlans.Standard by asking StageFor for stages by zero-based level
 * index and comparing their piece lists and lengths with the values in CoursePlans and
 * CoursePieces.
 */
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Content;

/// <summary>The game's course plan: short, gentle first levels that grow, then the full course from the fourth level.</summary>
public sealed class CoursePlanTests
{
    private static readonly CoursePlan Plan = CoursePlans.Standard();

    [Fact]
    public void FirstThreeLevels_AreShorterAndDrawFromFewerPieces_EachAddingToTheLast()
    {
        var previous = new HashSet<string>();
        int previousLength = 0;
        for (int level = 0; level < CoursePlans.FullSetFromLevelIndex; level++)
        {
            var stage = Plan.StageFor(level)!;
            var kinds = stage.platformPrefList.Select(t => t.Name).ToHashSet();

            // Starting from 0, a stage must be at least one platform longer than the one before
            // and still shorter than the full course.
            Assert.InRange(stage.amountOfPlatforms, previousLength + 1, CoursePlans.FullLength - 1);
            Assert.True(kinds.Count < CoursePieces.RandomPieces.Count, $"level index {level} draws from every piece");
            // No piece of an earlier level may be dropped later.
            Assert.Superset(previous, kinds);
            Assert.DoesNotContain(CoursePieces.Finish.Name, kinds);
            previous = kinds;
            previousLength = stage.amountOfPlatforms;
        }
    }

    /// <summary>
    /// Index 3 is the fourth level; the huge index shows that the plan does not run out.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(99)]
    [InlineData(100000)]
    public void FromTheFourthLevel_EveryCourseHasTheFullLengthAndTheFullSet(int levelIndex)
    {
        var stage = Plan.StageFor(levelIndex)!;

        Assert.Equal(CoursePlans.FullLength, stage.amountOfPlatforms);
        Assert.Equal(CoursePieces.RandomPieces, stage.platformPrefList);
    }

    [Fact]
    public void EachCall_GivesAPlanOfItsOwn()
    {
        var mine = CoursePlans.Standard();
        // Emptying one plan's list must not show in the next, so the lists cannot be shared.
        mine.stages[0].platformPrefList.Clear();

        Assert.NotEmpty(CoursePlans.Standard().stages[0].platformPrefList);
    }
}
