/*
 * Checks the easing curves by calling Evaluate directly, with no stage or clock. The first theory
 * takes its cases from the enum itself, so a newly added Ease value has its end points tested
 * without an edit here. The others compare the curves of a family by name, pin a few points worked
 * out by hand, and sample for overshoot.
 */
using TamselBingo.Engine.Animation;

namespace TamselBingo.Engine.Tests.Animation;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, ease.Evaluate(0f));
        Assert.Equal(1f, ease.Evaluate(1f));
        // Out of range and NaN are clamped, so a tween overshooting its time never jumps.
        Assert.Equal(0f, ease.Evaluate(-0.5f));
        Assert.Equal(1f, ease.Evaluate(2f));
        Assert.Equal(0f, ease.Evaluate(float.NaN));
    }

    [Theory]
    [InlineData("Sine", true)]
    [InlineData("Quad", true)]
    [InlineData("Cubic", true)]
    [InlineData("Quart", true)]
    [InlineData("Quint", true)]
    [InlineData("Expo", true)]
    [InlineData("Circ", true)]
    [InlineData("Back", false)]
    [InlineData("Elastic", true)]
    [InlineData("Bounce", true)]
    public void In_mirrors_out_and_in_out_is_their_halves(string family, bool inOutIsHalves)
    {
        // The enum names are put together from the family text, so a renamed member makes
        // Enum.Parse throw and fails the case.
        var ein = Enum.Parse<Ease>("In" + family);
        var eout = Enum.Parse<Ease>("Out" + family);
        var einout = Enum.Parse<Ease>("InOut" + family);
        for (var i = 1; i < 20; i++)
        {
            var t = i / 20f;
            Assert.Equal(1f - eout.Evaluate(1f - t), ein.Evaluate(t), 1e-4f);
            if (!inOutIsHalves) continue; // in-out back swings wider than its halves, as is usual
            // For Quad at t = 0.25 this is InQuad(0.5) / 2 = 0.125; from t = 0.5 on, the out curve
            // fills the upper half.
            var expected = t < 0.5f ? ein.Evaluate(2f * t) / 2f : 0.5f + eout.Evaluate(2f * t - 1f) / 2f;
            Assert.Equal(expected, einout.Evaluate(t), 1e-4f);
        }
    }

    /// <summary>
    /// OutSine at a third is sin(30°) = 0.5. OutBounce first touches 1 at 1 / 2.75, well before its
    /// end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Known_points(Ease ease, float t, float expected) => Assert.Equal(expected, ease.Evaluate(t), 4);

    [Fact]
    public void Back_and_elastic_overshoot_their_ends()
    {
        // Samples run from 0.01 to 0.99; the ends are left out because they are exactly 0 and 1.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.Contains(samples, t => Ease.InBack.Evaluate(t) < 0f);
        Assert.Contains(samples, t => Ease.OutBack.Evaluate(t) > 1f);
        Assert.Contains(samples, t => Ease.OutElastic.Evaluate(t) > 1f);
        Assert.All(samples, t => Assert.InRange(Ease.OutBounce.Evaluate(t), 0f, 1f));
    }
}
