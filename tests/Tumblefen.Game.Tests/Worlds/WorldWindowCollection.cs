namespace Tumblefen.Game.Tests.Worlds;

/// <summary>
/// Tests that draw the worlds, in the one window of the process: one after another, as a collection's tests run, while
/// the tests that draw nothing run beside them.
/// </summary>
[CollectionDefinition(nameof(WorldWindowCollection))]
public sealed class WorldWindowCollection : ICollectionFixture<WorldTestWindow>
{
}
