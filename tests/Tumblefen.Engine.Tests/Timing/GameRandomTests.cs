/*
 * Checks that a seeded generator repeats its sequence after construction or reseeding, and that
 * its integer range leaves out the maximum while its float range includes both ends.
 */
using Tumblefen.Engine.Timing;

namespace Tumblefen.Engine.Tests.Timing;

public sealed class GameRandomTests
{
    [Fact]
    public void Draws_RepeatForTheSameSeed_AndDifferForAnother()
    {
        var first = Draw(new GameRandom(42));
        var reseeded = new GameRandom(7);
        reseeded.Range(0, 10);
        // The draw before this moves the state on, so a match with `first` shows that InitState
        // replaces the state entirely.
        reseeded.InitState(42);

        Assert.Equal(first, Draw(new GameRandom(42)));
        Assert.Equal(first, Draw(reseeded));
        Assert.NotEqual(first, Draw(new GameRandom(43)));

        static List<float> Draw(GameRandom random)
        {
            var values = new List<float>();
            for (int i = 0; i < 20; i++) values.Add(i % 2 == 0 ? random.Range(-1000, 1000) : random.Value);
            return values;
        }
    }

    [Fact]
    public void RangeInt_CoversTheMinimum_ButNeverTheMaximum()
    {
        var random = new GameRandom(1);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 1000; i++) seen.Add(random.Range(-2, 3));

        Assert.Equal([-2, -1, 0, 1, 2], seen);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void RangeInt_EmptyRange_ReturnsTheMinimum_AndStillDraws(int min, int max)
    {
        // Twin generators show that an empty range still uses up one draw: after one call on each,
        // their next results agree only if both advanced equally.
        var random = new GameRandom(9);
        var reference = new GameRandom(9);

        Assert.Equal(min, random.Range(min, max));
        reference.Range(0, 100);
        Assert.Equal(reference.Range(0, 1000), random.Range(0, 1000));
    }

    /// <summary>
    /// Random sampling would hardly ever hit an exact bound, so these seeds are ones whose first
    /// draw lands on it: 2 for the first, 5 for the second.
    /// </summary>
    [Theory]
    [InlineData(3351175, 2f)]
    [InlineData(7597963, 5f)]
    public void RangeFloat_ReachesBothBounds(int seedWhoseFirstDrawIsAnEnd, float expected)
    {
        Assert.Equal(expected, new GameRandom(seedWhoseFirstDrawIsAnEnd).Range(2f, 5f));
    }

    [Fact]
    public void RangeFloat_StaysWithinTheBounds()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 10000; i++)
        {
            float value = random.Range(-1.5f, 2.5f);
            Assert.InRange(value, -1.5f, 2.5f);
        }
    }
}
