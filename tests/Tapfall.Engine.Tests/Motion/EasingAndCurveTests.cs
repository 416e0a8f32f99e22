/*
 * Checks the two pure calculations behind motion: easing functions, which map progress from 0 to 1
 * onto a shaped progress, and keyed curves, which give a value for a time. No host or scene is
 * needed. Easings are tested by rules that hold for whole families, then by single known values
 * that pin down the exact formula; curves are tested by their values, by slopes measured between
 * close points, and by the cases with few or replaced keys.
 */
using Tapfall.Engine;

namespace Tapfall.Engine.Tests.Motion;

public class EasingAndCurveTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is put under the end-point and clamping rules
    /// without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f));
        Assert.Equal(1f, Easing.Apply(ease, 1f));
        Assert.Equal(0f, Easing.Apply(ease, -0.5f));
        Assert.Equal(1f, Easing.Apply(ease, 1.5f));
    }

    // Out is In mirrored, and InOut is symmetric about its middle: a wrong sign or constant breaks one of them.
    [Theory]
    [InlineData("Sine")]
    [InlineData("Quad")]
    [InlineData("Cubic")]
    [InlineData("Quart")]
    [InlineData("Quint")]
    [InlineData("Expo")]
    [InlineData("Circ")]
    [InlineData("Back")]
    [InlineData("Elastic")]
    [InlineData("Bounce")]
    public void Out_mirrors_in_and_in_out_is_symmetric(string family)
    {
        // The names are put together from the family, so each family needs its In, Out and InOut
        // members spelled this way; Parse throws otherwise.
        var @in = Enum.Parse<Ease>("In" + family);
        var @out = Enum.Parse<Ease>("Out" + family);
        var inOut = Enum.Parse<Ease>("InOut" + family);
        for (var t = 0.05f; t < 1f; t += 0.05f)
        {
            // For Quad at t = 0.5, In gives 0.25, so Out must give 1 - 0.25 = 0.75.
            Assert.Equal(1f - Easing.Apply(@in, 1f - t), Easing.Apply(@out, t), 1e-4f);
            Assert.Equal(1f - Easing.Apply(inOut, 1f - t), Easing.Apply(inOut, t), 1e-4f);
        }
        Assert.Equal(0.5f, Easing.Apply(inOut, 0.5f), 1e-4f);
    }

    /// <summary>
    /// The mirror test would pass for a wrong formula that is still symmetric, so these fix the
    /// shapes: OutCubic at 0.5 is 1 - 0.5³ = 0.875, and OutExpo is 1 - 2⁻⁵ = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Known_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Apply(ease, t), 1e-4f);

    [Fact]
    public void Elastic_and_back_overshoot()
    {
        var outElastic = Enumerable.Range(1, 99).Select(i => Easing.Apply(Ease.OutElastic, i / 100f)).ToList();
        Assert.True(outElastic.Max() > 1.2f);
        Assert.True(Enumerable.Range(1, 99).Select(i => Easing.Apply(Ease.InBack, i / 100f)).Min() < -0.09f);
    }

    [Theory]
    // flat keys: an S between them; smooth end keys: a straight line
    [InlineData(Tangent.Flat, 0.0f, 0f)]
    [InlineData(Tangent.Flat, 0.25f, 1.5625f)]
    [InlineData(Tangent.Flat, 0.5f, 5f)]
    [InlineData(Tangent.Flat, 1f, 10f)]
    [InlineData(Tangent.Smooth, 0.25f, 2.5f)]
    [InlineData(Tangent.Smooth, 0.75f, 7.5f)]
    // before the first key and after the last, the end values hold
    [InlineData(Tangent.Smooth, -1f, 0f)]
    [InlineData(Tangent.Flat, 3f, 10f)]
    public void Two_key_curve(Tangent mode, float time, float expected)
    {
        var curve = new Curve(mode, (0f, 0f), (1f, 10f));
        // Between flat keys the share is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625,
        // times 10 gives 1.5625.
        Assert.Equal(expected, curve.ValueAt(time), 1e-4f);
    }

    [Fact]
    public void A_smooth_middle_key_added_last_bends_the_curve_through_it_without_stopping()
    {
        // The goal flight's shape: flat ends at 0 and 0.4, a smooth bend at 0.12.
        var curve = new Curve().Add(0f, 1f, Tangent.Flat).Add(0.4f, 5f, Tangent.Flat).Add(0.12f, 3f, Tangent.Smooth);

        Assert.Equal(1f, curve.ValueAt(0f));
        Assert.Equal(3f, curve.ValueAt(0.12f), 1e-5f);
        Assert.Equal(5f, curve.ValueAt(0.4f));
        // The slope at the middle key follows its neighbours: (5 - 1) / 0.4 = 10.
        const float h = 1e-4f;
        // The slope is taken across 2h. Floats near 3 are about 2.4e-7 apart, which over 2e-4 is
        // an error near 0.001, well within the tolerance.
        Assert.Equal(10f, (curve.ValueAt(0.12f + h) - curve.ValueAt(0.12f - h)) / (2 * h), 0.05f);
        // The flat ends start and arrive level.
        Assert.Equal(0f, (curve.ValueAt(h) - curve.ValueAt(0f)) / h, 0.05f);
        Assert.Equal(0f, (curve.ValueAt(0.4f) - curve.ValueAt(0.4f - h)) / h, 0.05f);
        // The range comes from the earliest and latest keys, though the key at 0.12 was added
        // last.
        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(0.4f, curve.EndTime);
    }

    [Fact]
    public void Empty_and_single_key_curves_and_replaced_keys()
    {
        // With no keys the value is 0, and a single key holds for all times, even those before it.
        Assert.Equal(0f, new Curve().ValueAt(1f));
        Assert.Equal(4f, new Curve().Add(2f, 4f).ValueAt(-3f));
        // The second key at time 1 takes the place of the first instead of standing beside it, so
        // the count stays at two and the later value wins.
        var curve = new Curve().Add(0f, 1f).Add(1f, 2f).Add(1f, 7f, Tangent.Flat);
        Assert.Equal(2, curve.Count);
        Assert.Equal(7f, curve.ValueAt(1f));
        // Assert.Throws wants exactly this exception type, so a derived one would fail the test.
        Assert.Throws<ArgumentException>(() => curve.Add(float.NaN, 1f));
    }
}
