namespace Tumblefen.Engine.Tests.Tweens;

/// <summary>Tests that go through <see cref="Hosting.GameHost.Current"/>: any host created in parallel would take its place.</summary>
[CollectionDefinition(nameof(CurrentHostCollection), DisableParallelization = true)]
public sealed class CurrentHostCollection
{
}
