/*
 * Checks IterateOver, which turns an index function and a count into a lazy sequence over the
 * indexes from 0 to count - 1.
 */
using System.Collections;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Tests.Framework;

public sealed class IteratorExtensionsTests
{
    [Fact]
    public void IterateOver_CallsGetterOnlyForReachedIndexes_AndAgainOnEveryEnumeration()
    {
        var asked = new List<int>();
        // Notes the indexes it is asked for, which makes both laziness and repeated calls visible.
        Func<int, int> getter = i =>
        {
            asked.Add(i);
            return i * 10;
        };
        var sequence = getter.IterateOver(5);
        Assert.Empty(asked);

        // The search stops at value 20, which is index 2, so indexes 3 and 4 are not asked for.
        Assert.Equal(20, sequence.First(v => v == 20));
        Assert.Equal([0, 1, 2], asked);

        asked.Clear();
        Assert.Equal([0, 10, 20, 30, 40], sequence.ToArray());
        Assert.Equal([0, 10, 20, 30, 40], sequence.ToArray());
        // Nothing is cached between enumerations: two passes ask for 0 to 4 twice.
        Assert.Equal([0, 1, 2, 3, 4, 0, 1, 2, 3, 4], asked);
    }

    [Fact]
    public void IterateOver_KeepsCountFromCreation()
    {
        int count = 2;
        var sequence = IteratorExtensions.IterateOver(i => i, count);
        // The count was passed by value, so raising the variable to 5 leaves the sequence at two
        // elements.
        count = 5;
        Assert.Equal([0, 1], sequence);
        Assert.Equal(5, count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void IterateOver_YieldsNothing_WhenCountIsNotPositive(int count)
    {
        Assert.Empty(IteratorExtensions.IterateOver(i => i, count));
    }

    [Fact]
    public void Reset_IsNotSupported()
    {
        IEnumerator enumerator = IteratorExtensions.IterateOver(i => i, 3).GetEnumerator();
        enumerator.MoveNext();
        Assert.Throws<NotSupportedException>(enumerator.Reset);
    }
}
