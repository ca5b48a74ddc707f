using Tumblefen.Engine.Core;

namespace Tumblefen.Game.Gameplay;

/// <summary>The level generator's editor values for the levels from <see cref="firstLevel"/> on, until the next stage of the plan.</summary>
public sealed class CourseStage
{
    /// <summary>The 0-based level index at which this stage begins.</summary>
    public int firstLevel;

    /// <summary>Random pieces per course in this stage.</summary>
    public int amountOfPlatforms = 3;

    /// <summary>The pieces this stage draws from.</summary>
    public List<Template<Platform>> platformPrefList = new();
}
