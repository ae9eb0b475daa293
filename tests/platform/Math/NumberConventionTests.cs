/*
 * Pins down the number rules that callers of Mathx, the vector helpers and RandomSource can rely
 * on: rounding, signs, clamping, degenerate input and random ranges. The tests share no state, and
 * each compares results directly with fixed values or bounds.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Platform.Tests.Numbers;

public sealed class NumberConventionTests
{
    [Theory]
    [InlineData(112.5f, 112)]
    [InlineData(187.5f, 188)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.49f, 2)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected) => Assert.Equal(expected, Mathx.RoundToInt(value));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.0001f, -1f)]
    [InlineData(3f, 1f)]
    public void The_sign_of_zero_is_plus_one(float value, float expected) => Assert.Equal(expected, Mathx.Sign(value));

    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    public void Interpolation_clamps_its_factor(float a, float b, float t, float expected) => Assert.Equal(expected, Mathx.Lerp(a, b, t));

    [Fact]
    public void Edge_cases_give_numbers_not_faults()
    {
        Assert.Equal(Vector2.Zero, Vector2.Zero.Normalized());
        // NaN fails every ordered comparison, so a clamp has to be written with care to turn it
        // into 0.
        Assert.Equal(0f, Mathx.Clamp01(float.NaN));
        Assert.Equal(0f, Mathx.Atan2Deg(0f, 0f));
        Assert.Equal("1,234.5", 1234.5f.ToString("#,##0.0"));
    }

    [Fact]
    public void Random_draws_keep_to_their_ranges_and_repeat_with_a_seed()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            float v = a.Value;
            // Both sources must make the same draws in the same order; skipping one on b would
            // shift its later values.
            Assert.Equal(v, b.Value);
            Assert.InRange(v, 0f, 1f);
            int r = a.Range(-4, 4);
            b.Range(-4, 4);
            Assert.InRange(r, -4, 3);
            seen.Add(r);
            Assert.True(a.InsideUnitCircle().LengthSquared() <= 1f);
            b.InsideUnitCircle();
        }
        // The upper bound is exclusive, so -4 to 3 gives eight values, and 2000 draws are enough
        // to meet them all.
        Assert.Equal(8, seen.Count);
        // An empty range returns its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void The_unit_interval_includes_both_ends()
    {
        // (x >> 8) spans 0 .. 2^24 - 1, which maps onto exactly 0 .. 1.
        Assert.Equal(1f, (0xFFFFFFFFu >> 8) * (1f / 16777215f));
        Assert.Equal(0f, (0xFFu >> 8) * (1f / 16777215f));
    }
}
