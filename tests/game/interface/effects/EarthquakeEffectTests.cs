/*
 * Tests the ground crack that EarthquakeEffect draws: its points, side lines and fade. Bench
 * registers the game, fills the pools and takes one "GroundCrack". A test then calls Setup, which
 * lays out the points with none visible yet, and the host's steps reveal them over the given time.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class EarthquakeEffectTests
{
    private sealed class Bench : IDisposable
    {
        public readonly HeadlessHost Host = new(new HostOptions { Seed = 5 });
        public readonly EarthquakeEffect Crack;
        public readonly LineRenderer Main;

        public Bench()
        {
            GameBoot.Register(Host.Engine);
            AssetCache.Init(false);
            var effect = AssetCache.GetEffect("GroundCrack");
            Crack = effect.GetComponent<EarthquakeEffect>()!;
            Main = Crack.lineRenderer!;
        }

        /// <summary>
        /// Leaves out the main line should subCrackRenderers hold it, so the count of three is of
        /// side lines only.
        /// </summary>
        public IEnumerable<LineRenderer> Sides => Crack.subCrackRenderers.Where(r => r != Main);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_crack_reveals_its_first_point_at_once_and_all_but_its_last_within_its_time()
    {
        using var bench = new Bench();
        bench.Crack.Setup(new Vector3(-2f, -3f, 0f), new Vector3(4f, -3f, 0f), 1f);
        int n = bench.Crack.points.Length;
        Assert.True(n >= 3);
        Assert.Equal(-2f, bench.Crack.points[0].X);
        // The first point keeps its x, while its y may stray by 0.15 from -3.
        Assert.InRange(bench.Crack.points[0].Y, -3.15f, -2.85f);
        Assert.Equal(0, bench.Main.VisibleCount);

        bench.Host.Step();
        Assert.Equal(1, bench.Main.VisibleCount);
        bench.Host.RunFor(0.4f);
        Assert.True(bench.Main.VisibleCount >= 2);
        bench.Host.RunFor(0.6f);
        Assert.Equal(n - 1, bench.Main.VisibleCount);
        bench.Host.RunFor(1f);
        Assert.Equal(n - 1, bench.Main.VisibleCount);
    }

    [Fact]
    public void A_crack_running_left_branches_to_the_left_never_upwards_and_with_three_side_lines_at_most()
    {
        using var bench = new Bench();
        bench.Crack.Setup(new Vector3(4f, -3f, 0f), new Vector3(-4f, -3f, 0f), 0.5f);
        Assert.Equal(-1f, bench.Crack.direction);
        // Twelve calls of each go well past the limit, so the count below shows the cap at work.
        for (int i = 0; i < 12; i++) bench.Crack.AddPoint();
        for (int i = 0; i < 12; i++) bench.Crack.AddSubCrack();
        var sides = bench.Sides.Where(s => s.SceneObject.ActiveSelf).ToList();
        Assert.Equal(3, sides.Count);
        foreach (var side in sides)
        {
            Assert.True(side.GetPosition(1).X < side.GetPosition(0).X);
            Assert.True(side.GetPosition(1).Y <= side.GetPosition(0).Y + 1e-5f);
        }
    }

    /// <summary>
    /// The fade is not a straight line: at 3 s, halfway from 2 to 4, alpha is 0.75, which fits 1 −
    /// 0.5².
    /// </summary>
    [Theory]
    [InlineData(1.9f, 1f)]
    [InlineData(3f, 0.75f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 0f)]
    public void The_cracks_fade_from_two_seconds_on(float seconds, float alpha)
    {
        using var bench = new Bench();
        bench.Crack.Setup(Vector3.Zero, new Vector3(3f, 0f, 0f), 1f);
        // One frame short of the wanted time, so that the step of 1/60 s lands on it.
        bench.Crack.t = seconds - 1f / 60f;
        bench.Host.Step();
        Assert.Equal(alpha, bench.Main.StartColor.A, 2);
        Assert.All(bench.Crack.subCrackRenderers, r => Assert.Equal(alpha, r.StartColor.A, 2));
    }
}
