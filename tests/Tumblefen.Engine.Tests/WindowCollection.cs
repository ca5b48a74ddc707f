namespace Tumblefen.Engine.Tests;

/// <summary>
/// Tests that open the window or change the display variables: raylib has one window per process and the environment
/// is the process's, so these run one at a time, apart from everything else. Those that draw share one window.
/// </summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<Rendering.RenderTestWindow>
{
}
