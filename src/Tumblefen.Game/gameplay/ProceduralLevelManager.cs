namespace Tumblefen.Game.Gameplay;

/// <summary>A level manager that can restart but builds no course.</summary>
public sealed class ProceduralLevelManager : BaseLevelManager
{
}
