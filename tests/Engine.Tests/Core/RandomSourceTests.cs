/*
 * Checks the bounds and the repeatability of RandomSource. A stub generator forces the lowest and
 * highest draws, which a seeded one would reach only by luck, and equal seeds must give equal
 * sequences.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class RandomSourceTests
{
    /// <summary>Answers the lowest or the highest number a draw can give.</summary>
    private sealed class Extreme(bool high) : System.Random
    {
        public override int Next(int maxValue) => high ? maxValue - 1 : 0;

        /// <summary>
        /// The maximum is exclusive, as in System.Random, so the highest answer for 1 to 5 is 4.
        /// </summary>
        public override int Next(int minValue, int maxValue) => high ? maxValue - 1 : minValue;
    }

    [Theory]
    [InlineData(false, -5f)]
    [InlineData(true, 5f)]
    public void FloatRange_ReachesBothEnds(bool high, float expected) =>
        Assert.Equal(expected, new RandomSource(new Extreme(high)).NextFloat(-5f, 5f));

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 4)]
    public void IntRange_IncludesTheLowerBound_ExcludesTheUpper(bool high, int expected) =>
        Assert.Equal(expected, new RandomSource(new Extreme(high)).NextInt(1, 5));

    /// <summary>
    /// Equal or reversed bounds give min: 5 and 2 yield 5, where System.Random.Next would throw.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void EmptyIntRange_GivesTheLowerBound(int min, int max) => Assert.Equal(min, new RandomSource(1).NextInt(min, max));

    [Fact]
    public void SameSeed_SameNumbers_InRange()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 200; i++)
        {
            float x = a.NextFloat(0.5f, 1.5f);
            Assert.Equal(x, b.NextFloat(0.5f, 1.5f));
            Assert.InRange(x, 0.5f, 1.5f);
            Assert.InRange(a.NextInt(0, 360), 0, 359);
            // The result is dropped, but b must make this draw too to stay in step with a for the
            // next NextFloat.
            b.NextInt(0, 360);
        }
        RandomSource.InitState(9);
        float first = RandomSource.Range(0f, 1f);
        RandomSource.InitState(9);
        Assert.Equal(first, RandomSource.Range(0f, 1f));
    }
}
