using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.Tweening;

public class TargetTweenTests
{
    [Theory]
    [InlineData(RotateMode.Fast, 350f, 10f, 30, 0f)]
    [InlineData(RotateMode.Fast, 10f, 350f, 30, 0f)]
    [InlineData(RotateMode.FastBeyond360, 350f, 10f, 30, 180f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 15, 180f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 45, 180f)]
    [InlineData(RotateMode.Fast, 0f, 720f, 30, 0f)]
    public void RotationModesChooseTheWay(RotateMode mode, float fromYaw, float toYaw, int frames, float expectedYaw)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("turner").Transform;
        t.LocalEulerAngles = new Vector3(0, fromYaw, 0);
        t.DORotate(new Vector3(0, toYaw, 0), 1f, mode).SetEase(Ease.Linear);
        host.Step(frames);
        Assert.Equal(0f, MathUtil.DeltaAngle(expectedYaw, t.EulerAngles.Y), 1);
        host.Step(60);
        Assert.Equal(0f, MathUtil.DeltaAngle(toYaw, t.EulerAngles.Y), 2);
    }

    [Fact]
    public void UiSpinnerTurnsOnWithIncrementalLoops()
    {
        using var host = new HeadlessHost();
        var rect = new GameObject("spinner").AddComponent<RectTransform>();
        rect.DORotate(90f, 1.5f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
        host.Step(270);
        Assert.Equal(270f, rect.Rotation, 2);
    }

    [Fact]
    public void QuaternionRotationSlerpsTheShortWay()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("turner").Transform;
        t.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 300, 0));
        t.DORotateQuaternion(MathUtil.FromEulerDegrees(new Vector3(0, 40, 0)), 1f).SetEase(Ease.Linear);
        host.Step(30);
        Assert.Equal(0f, MathUtil.DeltaAngle(350f, t.EulerAngles.Y), 1);
    }

    [Fact]
    public void SingleAxisTweensLeaveTheOtherAxesToOthers()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("crocodile").Transform;
        t.DOLocalMoveX(4f, 1f);
        t.DOLocalMoveY(-2f, 0.5f);
        t.DOScaleY(3f, 1f);
        host.Step(60);
        Assert.Equal(new Vector3(4, -2, 0), t.LocalPosition);
        Assert.Equal(new Vector3(1, 3, 1), t.LocalScale);
    }

    [Theory]
    [InlineData(10, 1f, 0.3f, true)]
    [InlineData(10, 0f, 0.5f, false)]
    [InlineData(10, 5f, 0.5f, true)]
    [InlineData(5, 1f, 0.35f, false)] // fewer than two turning points a second: out and back only
    public void PunchSwingsAndReturnsToTheStart(int vibrato, float elasticity, float duration, bool swingsBack)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("label").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        var tween = t.DOPunchPosition(new Vector3(0, 20, 0), duration, vibrato, elasticity);
        float highest = float.MinValue, lowest = float.MaxValue;
        while (tween.IsRunning)
        {
            host.Step();
            highest = Math.Max(highest, t.LocalPosition.Y);
            lowest = Math.Min(lowest, t.LocalPosition.Y);
        }
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.True(highest > 2 + 15f, $"peak {highest}");
        if (swingsBack) Assert.True(lowest < 2f - 1f, $"never swung back past the start ({lowest})");
        else Assert.True(lowest >= 2f - 1e-4f, $"went below the start to {lowest}");
    }

    [Fact]
    public void UiPunchScaleReturnsToTheStart()
    {
        using var host = new HeadlessHost();
        var rect = new GameObject("text").AddComponent<RectTransform>();
        rect.DOPunchScale(new Vector2(0.75f), 0.25f);
        host.Step(5);
        Assert.NotEqual(Vector2.One, rect.Scale);
        host.Step(10);
        Assert.Equal(Vector2.One, rect.Scale);
    }

    [Fact]
    public void ShakeMovesWithinItsStrengthAndReturnsToTheStart()
    {
        using var host = new HeadlessHost();
        var rect = new GameObject("coins").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(50, 60);
        var tween = rect.DOShakeAnchorPos(0.5f, new Vector2(10, 10), 10, 25);
        float farthest = 0;
        while (tween.IsRunning)
        {
            host.Step();
            farthest = Math.Max(farthest, Vector2.Distance(rect.AnchoredPosition, new Vector2(50, 60)));
        }
        Assert.Equal(new Vector2(50, 60), rect.AnchoredPosition);
        Assert.InRange(farthest, 3f, 10f + 1e-3f);
    }

    [Fact]
    public void CompletingAShakeMidwayPutsItBackSoTheNextOneStartsFromRest()
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("coins bar").Transform;
        bar.LocalPosition = new Vector3(5, 5, 0);
        var first = bar.DOShakePosition(0.5f, new Vector3(10, 10, 0), 10, 25);
        host.Step(4);
        Assert.NotEqual(new Vector3(5, 5, 0), bar.LocalPosition);
        first.Complete();
        Assert.Equal(new Vector3(5, 5, 0), bar.LocalPosition);
        var second = bar.DOShakePosition(0.5f, new Vector3(10, 10, 0), 10, 25);
        host.Step(31);
        Assert.False(second.IsRunning);
        Assert.Equal(new Vector3(5, 5, 0), bar.LocalPosition);
    }

    [Fact]
    public void ShakeRepeatsWithTheSameSeed()
    {
        static List<Vector3> Run(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            var t = new GameObject("bar").Transform;
            t.DOShakePosition(0.5f, new Vector3(10, 10, 0), 10, 25);
            var trace = new List<Vector3>();
            for (int i = 0; i < 30; i++)
            {
                host.Step();
                trace.Add(t.LocalPosition);
            }
            Assert.All(trace, p => Assert.Equal(0f, p.Z));
            return trace;
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void PathPassesThroughItsWaypointsAndEndsOnTheLast(PathType type)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("coin").Transform;
        var waypoints = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 2, 1) };
        var tween = t.DOLocalPath(waypoints, 3f, type).SetEase(Ease.Linear);
        waypoints[1] = new Vector3(99, 99, 99); // the path keeps its own copy
        var closest = new float[3];
        Array.Fill(closest, float.MaxValue);
        var expected = new[] { new Vector3(1, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 2, 1) };
        while (tween.IsRunning)
        {
            host.Step();
            for (int i = 0; i < 3; i++) closest[i] = Math.Min(closest[i], Vector3.Distance(t.LocalPosition, expected[i]));
        }
        Assert.All(closest, d => Assert.True(d < 0.05f, $"missed a waypoint by {d}"));
        Assert.Equal(new Vector3(3, 2, 1), t.LocalPosition);
    }

    [Fact]
    public void LinearPathMovesAtConstantSpeed()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("coin").Transform;
        t.DOPath([new Vector3(1, 0, 0), new Vector3(1, 2, 0)], 3f).SetEase(Ease.Linear);
        host.Step(60);
        Assert.Equal(new Vector3(1, 0, 0), t.Position, new Vector3Tolerance(1e-3f));
        host.Step(60);
        Assert.Equal(new Vector3(1, 1, 0), t.Position, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void UiTweensReachTheirEnds()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("panel");
        var rect = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        rect.DOAnchorPos(new Vector2(10, 20), 0.5f);
        rect.DOSizeDelta(new Vector2(300, 40), 0.5f).SetEase(Ease.Flash);
        image.DOColor(new Color(1, 0, 0, 0.5f), 0.5f);
        image.DOFillAmount(0.25f, 0.5f).SetEase(Ease.OutFlash);
        group.DOFade(0.75f, 0.5f).SetEase(Ease.Flash);
        host.Step(30);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300, 40), rect.SizeDelta);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(0.75f, group.Alpha);
    }

    [Fact]
    public void GraphicFadeChangesOnlyTheColoursAlphaAndBlinksWithYoyo()
    {
        using var host = new HeadlessHost();
        var arrow = new GameObject("arrow").AddComponent<Image>();
        arrow.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        arrow.DOFade(0f, 1f).SetEase(Ease.InOutFlash).SetLoops(-1, LoopType.Yoyo);
        host.Step(60);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), arrow.Color);
        host.Step(60);
        Assert.Equal(1f, arrow.Color.A);
    }
}
