namespace Tumblefen.Game.Tests.Smoke;

/// <summary>Tests that weigh the process's managed heap: anything running beside them would be weighed too, so they run alone.</summary>
[CollectionDefinition(nameof(HeapCollection), DisableParallelization = true)]
public sealed class HeapCollection
{
}
