/*
 * Checks the branching lightning effect, both the chains of segments it computes and the line
 * drawings made from them. NewBolt makes a bolt from the game's template and tunes it before
 * Create builds the shape. molniya2 then holds the chains, the main one first, and Shown gives the
 * drawings that are switched on. Some tests read a shape straight after Create, while others run
 * the host to follow fading, rebuilding, pooling and allocation.
 */
using System.Numerics;
using Statuefall.Platform;

namespace Statuefall.Tests.Interface;

public sealed class LightningTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes the random shapes repeat from run to run, which the checks on displaced
    /// points rely on.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { Seed = 11 });

    public LightningTests() => GameBoot.Register(host.Engine);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Top to Bottom is (1, -7, 0), and the sideways check further down is built on that direction.
    /// </summary>
    private static readonly Vector3 Top = new(0f, 4f, 0f);
    private static readonly Vector3 Bottom = new(1f, -3f, 0f);

    /// <summary>A bolt of the game's "Lightning" template, set up by <paramref name="tune"/> before it strikes.</summary>
    private static Lightning NewBolt(Action<Lightning>? tune = null)
    {
        var bolt = SceneObject.Instantiate(Resources.Load("Effects/Lightning")!).GetComponent<Lightning>()!;
        tune?.Invoke(bolt);
        return bolt;
    }

    /// <summary>
    /// The true brings in children that are switched off too, which is why Shown filters by
    /// ActiveSelf.
    /// </summary>
    private static IEnumerable<LineSubLightning> Drawings(Lightning bolt) =>
        bolt.SceneObject.GetComponentsInChildren<LineSubLightning>(true);

    private static IEnumerable<LineSubLightning> Shown(Lightning bolt) => Drawings(bolt).Where(d => d.SceneObject.ActiveSelf);

    /// <summary>
    /// A pass doubles the pieces, so the count is two to the power of the passes: 0 gives 1, 3
    /// gives 8 and 5 gives 32. The 0.25 branch chance in the first row has no effect, because forks
    /// arise only when a piece is split.
    /// </summary>
    public static TheoryData<string, int, float, bool, int> Shapes => new()
    {
        // case, passes, branch chance, start equal to end, segments of the main chain
        { "no passes: one straight chain", 0, 0.25f, false, 1 },
        { "no branches: one chain of 32", 5, 0f, false, 32 },
        { "three passes, no branches", 3, 0f, false, 8 },
        { "start equal to end", 5, 0f, true, 32 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_splits_each_piece_once_a_pass_into_one_unbroken_chain(string name, int passes, float chance, bool sameEnds, int segments)
    {
        var end = sameEnds ? Top : Bottom;
        var bolt = NewBolt(b =>
        {
            b.QuantityIterations = passes;
            b.ProbabilityAdditionalLightning = chance;
            b.OffsetPlusDistanseLine = 0f;
        });
        bolt.Create(Top, end);

        var main = bolt.molniya2[0];
        if (passes == 0 || chance == 0f) Assert.Single(bolt.molniya2);
        Assert.True(segments == main.Count, name);
        Assert.Equal(Top, main[0].startP);
        Assert.Equal(end, main[^1].endP);
        for (int i = 1; i < main.Count; i++) Assert.Equal(main[i - 1].endP, main[i].startP);
        // (7, 1, 0) is at right angles to the bolt's (1, -7, 0), since 7 - 7 = 0. The dot product
        // is therefore the sideways distance from the straight line, and at least one point must
        // have left it.
        if (sameEnds) Assert.All(main, s => Assert.True(s.startP == Top && s.endP == Top, "a bolt of no length is not displaced"));
        else if (passes > 0) Assert.Contains(main, s => MathF.Abs(Vector3.Dot(s.endP - Top, Vector3.Normalize(new Vector3(7f, 1f, 0f)))) > 0.01f);
        Assert.All(main, s => Assert.Equal(0f, s.endP.Z));

        // One drawing per chain, its middle lines through the chain's points.
        var drawings = Shown(bolt).ToList();
        Assert.Equal(bolt.molniya2.Count, drawings.Count);
        // A chain of n segments passes through n + 1 points, so 32 segments store 33.
        Assert.Equal(segments + 1, drawings[0].centerRend!.StoredCount);
        Assert.Equal(segments + 1, drawings[0].centerRend_glow!.StoredCount);
    }

    [Fact]
    public void Branches_are_dimmer_thinner_and_shorter_lived_by_two_thirds_at_each_fork()
    {
        var bolt = NewBolt(b =>
        {
            b.QuantityIterations = 2;
            // A chance of 1 makes a fork certain at each split, so the number of chains can be
            // worked out exactly.
            b.ProbabilityAdditionalLightning = 1f;
        });
        bolt.Create(Top, Bottom);

        // The first pass forks once from the main chain, the second from each of its two pieces and from that branch.
        Assert.Equal(5, bolt.molniya2.Count);
        float w = bolt.WidthLightning, g = bolt.WidthLightningGlow;
        var brightness = bolt.molniya2.Select(c => c[0].a).OrderByDescending(a => a).ToArray();
        // The main chain keeps 1, its three direct branches get 2/3, and the branch of a branch
        // gets 2/3 * 2/3 = 4/9. Sorting makes the check independent of the order of the chains.
        Assert.Equal(new[] { 1f, 2f / 3f, 2f / 3f, 2f / 3f, 4f / 9f }, brightness, new Near(1e-5f));
        var twig = bolt.molniya2.Single(c => MathF.Abs(c[0].a - 4f / 9f) < 1e-5f);
        // Two forks deep, so the divisor applies twice: 2.5 for the core and 1.5 for the glow. The
        // core thins faster than the glow.
        Assert.Equal(w / 2.5f / 2.5f, twig[0].widthLightning, 5);
        Assert.Equal(g / 1.5f / 1.5f, twig[0].widthLightning_glow, 5);
        // The first fork leaves the first split point, leaning at most the branch angle off the piece before it.
        var main = bolt.molniya2[0];
        // The second pass has split this branch too, hence two segments. For the same reason the
        // first split point is now main[2].startP, and the first half of the bolt runs from
        // main[0] to the end of main[1].
        var first = bolt.molniya2[1];
        Assert.Equal(2, first.Count);
        Assert.Equal(main[2].startP, first[0].startP);
        var along = main[1].endP - main[0].startP;
        var fork = first[1].endP - first[0].startP;
        // The dot product of two unit vectors is the cosine of the angle between them; the 0.01
        // degree of slack below absorbs rounding.
        float turn = MathF.Acos(Vector3.Dot(Vector3.Normalize(along), Vector3.Normalize(fork))) * Mathx.Rad2Deg;
        Assert.InRange(turn, 0f, bolt.AngleAdditionalLightning + 0.01f);
        Assert.Equal(along.Length() * bolt.LengthScaleAdditionalLightning, fork.Length(), 3);

        foreach (var d in Shown(bolt))
        {
            Assert.Equal(bolt.MaxTimeLifeSubLightning * d.start_a, d.MaxTimeLife, 5);
            Assert.Equal(d.start_a, d.color_glow.A, 5);
            // The core's alpha is twice the glow's and may pass 1, so both sides are capped before
            // comparing: 2/3 doubles to 4/3 and counts as 1, while 4/9 gives 8/9.
            Assert.Equal(MathF.Min(1f, 2f * d.start_a), MathF.Min(1f, d.color_center.A), 5);
        }
    }

    [Fact]
    public void Each_drawing_is_capped_along_its_ends_and_sorts_its_glow_under_its_core()
    {
        var bolt = NewBolt(b =>
        {
            b.QuantityIterations = 0;
            b.SortingLayer = "Effects";
            b.OrderLayer = 4;
        });
        // The points given to Create are relative to the bolt: an end of (0, -3, 0) lands at (10,
        // -1, -10) in the world.
        bolt.Transform.Position = new Vector3(10f, 2f, -10f);
        bolt.Create(new Vector3(0f, 0f, 0f), new Vector3(0f, -3f, 0f));
        var d = Assert.Single(Shown(bolt));

        Assert.Equal(new Vector3(10f, 2f, -10f), d.StartPointSp!.Transform.Position);
        Assert.Equal(new Vector3(10f, -1f, -10f), d.EndPointSp_glow!.Transform.Position);
        // The line runs straight down, which is a rotation of -90 degrees.
        Assert.Equal(-90f, d.StartPointSp.Transform.Rotation, 3);
        Assert.Equal(-90f, d.EndPointSp!.Transform.Rotation, 3);
        // Cap points lie half a width either side of zero, not of the bolt's position, so they are
        // local to the cap.
        Assert.Equal(new Vector3(-bolt.WidthLightning / 2f, 0f, 0f), d.startRend!.GetPosition(0));
        Assert.Equal(new Vector3(bolt.WidthLightningGlow / 2f, 0f, 0f), d.endRend_glow!.GetPosition(1));
        foreach (var core in new[] { d.startRend, d.centerRend!, d.endRend! })
        {
            Assert.Equal(("Effects", 4, bolt.WidthLightning), (core.SortingLayerName, core.SortingOrder, core.StartWidth));
            // An undimmed chain has brightness 1, and the core is stored at twice that without
            // being clamped.
            Assert.Equal(Color.White.WithAlpha(2f), core.Color);
        }
        foreach (var glow in new[] { d.startRend_glow!, d.centerRend_glow!, d.endRend_glow })
            Assert.Equal(("Effects", 3, bolt.WidthLightningGlow), (glow.SortingLayerName, glow.SortingOrder, glow.EndWidth));
        Assert.Equal(bolt.ColorLightning.WithAlpha(1f), d.centerRend_glow!.Color);
    }

    [Fact]
    public void A_drawing_fades_out_over_its_life_and_is_gone_one_step_after()
    {
        const float life = 0.19f;
        var bolt = NewBolt(b =>
        {
            b.QuantityIterations = 0;
            // Both times are far longer than the test, so the bolt neither ends nor draws a second
            // shape while the one drawing fades.
            b.MaxTimeLifeLightning = 100f;
            b.DeltaTimeNextSubLightning = 100f;
            b.MaxTimeLifeSubLightning = life;
        });
        host.FrameDelta = Time.FixedStep; // one physics step a frame
        host.Step();
        bolt.Create(Top, Bottom);
        var d = Assert.Single(Shown(bolt));

        int steps = 0;
        // The limit of 20 makes a drawing that never ends fail on the step count below instead of
        // hanging the run.
        while (!d.IsEnd && steps < 20)
        {
            host.Step();
            steps++;
            float left = MathF.Max(0f, life - steps * Time.FixedStep) / life;
            Assert.Equal(left, d.color_glow.A, 3);
            Assert.Equal(2f * d.color_glow.A, d.color_center.A, 4);
            Assert.Equal(d.color_glow, d.centerRend_glow!.Color);
            Assert.True(d.SceneObject.ActiveSelf);
        }
        Assert.Equal(10, steps);
        Assert.Equal(0f, d.color_glow.A);
        // The step that reaches zero leaves the drawing switched on; the next one switches it off.
        host.Step();
        Assert.False(d.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bolt_rebuilds_while_it_lives_then_goes_back_to_its_pool_and_is_handed_out_again()
    {
        AssetCache.Init(false);
        var instance = AssetCache.GetEffect("Lightning");
        var bolt = instance.GetComponent<Lightning>()!;
        bolt.Create(Top, Bottom);
        Assert.True(bolt.HasStart);
        // The ends are fixed, so the first inner point, which is displaced at random, serves to
        // tell one shape from another.
        var firstShape = bolt.molniya2[0][1].startP;

        host.RunFor(0.13f);
        // A time still below the interval after a rebuild shows that the counter was wound back.
        Assert.True(bolt.deltaTime < bolt.DeltaTimeNextSubLightning);
        Assert.NotEqual(firstShape, bolt.molniya2[0][1].startP);
        Assert.True(Shown(bolt).Count() >= 2, "the drawings of two shapes overlap");

        host.RunFor(0.9f);
        Assert.False(bolt.HasStart);
        Assert.False(bolt.HasEnd);
        var shape = bolt.molniya2[0][1].startP;
        // No new shapes; what was drawn fades on its own, then the bolt switches off.
        Assert.True(instance.ActiveSelf);
        // One whole drawing life after the bolt stopped, even the last drawing must have faded.
        // The unchanged point shows that no shape was built meanwhile.
        host.RunFor(bolt.MaxTimeLifeSubLightning + 0.05f);
        Assert.Equal(shape, bolt.molniya2[0][1].startP);
        Assert.False(instance.ActiveSelf);
        Assert.True(instance.Exists);

        var again = AssetCache.GetEffect("Lightning");
        Assert.Same(instance, again);
        bolt.Create(Top, Bottom);
        // Equal counts show that no drawing from the earlier strike is still on.
        Assert.Equal(bolt.molniya2.Count, Shown(bolt).Count());
    }

    [Fact]
    public void A_looping_bolt_strikes_on_and_draws_from_a_pool_of_its_own_without_garbage()
    {
        var bolt = NewBolt(b => b.HasLoop = true);
        host.Step();
        bolt.Create(Top, Bottom);
        // A long warm-up lets the pool of drawings grow to its working size, so that the
        // measurement below sees only reuse.
        host.RunFor(6f);
        Assert.True(bolt.HasStart);
        Assert.True(bolt.SceneObject.ActiveSelf);
        int made = bolt.DrawingCount;
        Assert.InRange(made, bolt.ShownDrawingCount, 200);

        // The counter covers this thread alone and has to stay exactly equal; a single allocation
        // during the two seconds fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(2f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(made, bolt.DrawingCount);
    }

    [Fact]
    public void In_space_mode_the_points_leave_the_picture_plane_but_the_chain_holds_together()
    {
        var bolt = NewBolt(b =>
        {
            b.TypeModeLightning = TypeMode._3D;
            b.ProbabilityAdditionalLightning = 0f;
        });
        bolt.Create(Top, Bottom);
        var main = Assert.Single(bolt.molniya2);
        Assert.Equal(32, main.Count);
        // In the flat mode the tests above expect Z to be 0, so one point off the plane is enough
        // to tell the modes apart.
        Assert.Contains(main, s => MathF.Abs(s.endP.Z) > 1e-3f);
        for (int i = 1; i < main.Count; i++) Assert.Equal(main[i - 1].endP, main[i].startP);
        Assert.Equal(Bottom, main[^1].endP);
    }

    [Fact]
    public void A_bolt_without_a_chain_template_logs_once_and_draws_nothing()
    {
        using var log = new Log.Capture();
        var bolt = NewBolt(b => b.MolniyaLych = null);
        bolt.Create(Top, Bottom);
        // The second call goes through the other entry point and must not log again.
        bolt.CreateM(Top, Bottom);
        Assert.Single(log.Lines, l => l.Message.Contains("no chain template", StringComparison.Ordinal));
        Assert.Empty(Drawings(bolt));
    }

    /// <summary>
    /// Lets a sequence of floats be compared element by element within a tolerance.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        private readonly float tolerance;
        public Near(float tolerance) => this.tolerance = tolerance;
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, so one constant serves
        /// for them all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
