using Corvane.Platform.Tweening;

namespace Corvane.Platform.Tests.Tweening;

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
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void KnownPoints(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)] [InlineData(Ease.OutSine)] [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)] [InlineData(Ease.OutQuad)] [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)] [InlineData(Ease.OutCubic)] [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InQuart)] [InlineData(Ease.OutQuart)] [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InQuint)] [InlineData(Ease.OutQuint)] [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InExpo)] [InlineData(Ease.OutExpo)] [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InCirc)] [InlineData(Ease.OutCirc)] [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.Flash)] [InlineData(Ease.InFlash)] [InlineData(Ease.OutFlash)] [InlineData(Ease.InOutFlash)]
    public void PlainEasesRiseSteadilyWithinRange(Ease ease)
    {
        float previous = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            Assert.InRange(v, previous - 1e-6f, 1f + 1e-6f);
            previous = v;
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InElastic, false)]
    public void BackAndElasticOvershoot(Ease ease, bool aboveOne)
    {
        float extreme = aboveOne ? float.MinValue : float.MaxValue;
        for (int i = 1; i < 100; i++)
        {
            float v = Easing.Evaluate(ease, i / 100f);
            extreme = aboveOne ? Math.Max(extreme, v) : Math.Min(extreme, v);
        }
        if (aboveOne) Assert.True(extreme > 1.05f, $"{ease} peaks at {extreme}");
        else Assert.True(extreme < -0.05f, $"{ease} dips to {extreme}");
    }

    [Fact]
    public void LargerBackOvershootGoesFurther()
    {
        float peak(float s)
        {
            float m = 0;
            for (int i = 1; i < 100; i++) m = Math.Max(m, Easing.Evaluate(Ease.OutBack, i / 100f, s, 0));
            return m;
        }
        Assert.True(peak(4f) > peak(Easing.DefaultOvershoot) + 0.1f);
    }

    [Theory]
    [InlineData(Ease.Flash)]
    [InlineData(Ease.InFlash)]
    [InlineData(Ease.OutFlash)]
    [InlineData(Ease.InOutFlash)]
    public void FlashesRunBackAndForthTheGivenNumberOfTimes(Ease ease)
    {
        // Three flashes: end, start, end.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f / 3f, 3, 0), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 2f / 3f, 3, 0), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f, 3, 0), 4);
        // An even count lands back on the start value.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.5f, 2, 0), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 1f, 2, 0), 4);
    }

    [Fact]
    public void FlashWeightFadesOrGrowsTheTurningPoints()
    {
        float even = Easing.Evaluate(Ease.Flash, 2f / 3f, 3, 0f);
        float fading = Easing.Evaluate(Ease.Flash, 2f / 3f, 3, 0.5f);
        float growing = Easing.Evaluate(Ease.Flash, 2f / 3f, 3, -0.5f);
        Assert.Equal(0f, even, 4);
        Assert.Equal(1f / 3f, fading, 4);
        Assert.InRange(growing, 0.01f, fading - 0.01f);
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 1f, 3, 0.5f), 4);
    }

    [Fact]
    public void InFlashArrivesFastOutFlashArrivesSlow()
    {
        // On the way to the end value In accelerates, Out decelerates.
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InFlash, 0.5f / 3f, 3, 0), 4);
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutFlash, 0.5f / 3f, 3, 0), 4);
    }
}
