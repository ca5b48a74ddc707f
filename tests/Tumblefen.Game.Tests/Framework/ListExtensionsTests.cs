/*
 * Checks the random helpers for lists and for a Vector2 used as a range. GetRandomElement and the
 * vector helpers draw from the host's seeded generator, while Shuffle leaves that generator alone.
 * To see how many draws a call uses, the tests seed twice with the same number, once to learn the
 * value to expect and once to make the call.
 */
using System.Numerics;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Tests.Framework;

public sealed class ListExtensionsTests
{
    [Fact]
    public void GetRandomElement_ConsumesOneDrawEvenForOneElement()
    {
        using var host = new TestHost();
        var random = host.Host.Random;
        random.InitState(7);
        // Takes the place of the pick, so that expectedNext is the value following exactly one
        // draw. A pick that skipped the draw for a single element would shift the sequence and
        // fail below.
        random.Range(0, 100);
        int expectedNext = random.Range(0, 1000);

        random.InitState(7);
        Assert.Equal("only", new[] { "only" }.GetRandomElement());
        Assert.Equal(expectedNext, random.Range(0, 1000));
    }

    [Fact]
    public void GetRandomElement_RepeatsChoices_ForSameSeed()
    {
        using var host = new TestHost();
        int[] pool = [0, 1, 2, 3, 4, 5, 6, 7];
        int[] Picks(int seed)
        {
            host.Host.Random.InitState(seed);
            // ToArray runs the picks right here, before another call of Picks seeds the generator
            // anew.
            return Enumerable.Range(0, 20).Select(_ => pool.GetRandomElement()).ToArray();
        }

        Assert.Equal(Picks(3), Picks(3));
        Assert.NotEqual(Picks(3), Picks(4));
    }

    [Fact]
    public void GetRandomElement_FailsWithIndexError_WhenListIsEmpty()
    {
        using var host = new TestHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetRandomElement());
    }

    [Fact]
    public void Shuffle_ReturnsNewListAndLeavesInput_WithoutTouchingSeededGenerator()
    {
        using var host = new TestHost();
        var one = new List<int> { 9 };
        var input = new List<int> { 1, 2, 3, 4 };
        host.Host.Random.InitState(11);
        // This is the first value after seeding. Reading it again after the shuffles shows that
        // they used no draw of this generator.
        int expected = host.Host.Random.Range(0, 1000);
        host.Host.Random.InitState(11);

        var shuffledOne = one.Shuffle();
        var shuffled = input.Shuffle();

        Assert.NotSame(one, shuffledOne);
        // A single element cannot change its place, but the result is still a new list.
        Assert.Equal([9], shuffledOne);
        Assert.Equal([1, 2, 3, 4], input);
        // The order is random, so the result is sorted before comparing and the check is on
        // content alone.
        Assert.Equal([1, 2, 3, 4], shuffled.Order());
        Assert.Equal(expected, host.Host.Random.Range(0, 1000));
        Assert.Empty(new List<int>().Shuffle());
    }

    [Fact]
    public void Shuffle_GivesEveryPermutationAboutEquallyOften()
    {
        var counts = new Dictionary<string, int>();
        int[] items = [1, 2, 3];
        for (int i = 0; i < 6000; i++)
        {
            // The joined digits, such as "312", serve as the key of a permutation.
            string key = string.Concat(items.Shuffle());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // Each of the six permutations expects 1000; the bounds sit about seven standard deviations away.
        Assert.All(counts.Values, n => Assert.InRange(n, 800, 1200));
    }

    [Fact]
    public void VectorRandom_DrawsInclusiveFloatRange_FromSeededGenerator()
    {
        using var host = new TestHost();
        var range = new Vector2(2f, 5f);
        host.Host.Random.InitState(5);
        // The vector's X is the lower bound and its Y the upper one, so the same seed must give
        // the same number through either route.
        float expected = host.Host.Random.Range(2f, 5f);
        host.Host.Random.InitState(5);

        Assert.Equal(expected, range.GetRandomElement());
        Assert.InRange(range.GetFloatBetween(), 2f, 5f);
    }
}
