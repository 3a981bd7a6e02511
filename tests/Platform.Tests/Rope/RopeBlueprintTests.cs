using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rope;

namespace Corvane.Platform.Tests.Rope;

public sealed class RopeBlueprintTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static RopeControlPoint Point(Vector3 position, Vector3 inTangent = default, Vector3 outTangent = default) =>
        new("P", position, inTangent, outTangent, 0.1f, 1f, Color.White);

    private static int Drain(IEnumerator<Wait> routine)
    {
        int frames = 0;
        while (routine.MoveNext()) frames++;
        return frames;
    }

    [Theory]
    [InlineData(2f, 0.5f, 0.1f, 11)]
    [InlineData(1f, 1f, 0.1f, 11)]
    [InlineData(1.05f, 0.5f, 0.1f, 7)]
    [InlineData(0.05f, 0.5f, 0.1f, 2)]
    public void A_straight_path_is_divided_evenly_at_most_thickness_over_resolution_apart(float length, float resolution, float thickness, int particles)
    {
        var blueprint = new RopeBlueprint(resolution) { Thickness = thickness };
        blueprint.AddControlPoint(Point(new Vector3(1f, 2f, 0f)));
        blueprint.AddControlPoint(Point(new Vector3(1f + length, 2f, 0f)));
        Drain(blueprint.Generate());

        Assert.Equal(particles, blueprint.ParticleCount);
        var p = blueprint.Positions;
        Assert.Equal(new Vector3(1f, 2f, 0f), p[0]);
        Assert.True(Vector3.Distance(new Vector3(1f + length, 2f, 0f), p[^1]) < 1e-5f);
        float spacing = length / (particles - 1);
        Assert.True(spacing <= thickness / resolution + 1e-5f);
        for (int i = 1; i < p.Length; i++) Assert.Equal(spacing, Vector3.Distance(p[i - 1], p[i]), 4);
        Assert.Equal(length, blueprint.Length, 4);
    }

    [Fact]
    public void A_curved_path_runs_through_its_points_with_even_spacing_per_span_over_several_frames()
    {
        var blueprint = new RopeBlueprint(0.5f) { Thickness = 0.05f };
        blueprint.AddControlPoint(Point(Vector3.Zero, default, new Vector3(0f, 1f, 0f)));
        blueprint.AddControlPoint(Point(new Vector3(2f, 0f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f)));
        blueprint.AddControlPoint(Point(new Vector3(3f, -1f, 0f)));

        Assert.Equal(3, Drain(blueprint.Generate()));
        Assert.True(blueprint.IsGenerated);
        var p = blueprint.Positions;
        int through = -1;
        for (int i = 0; i < p.Length; i++) if (Vector3.Distance(p[i], new Vector3(2f, 0f, 0f)) < 1e-4f) through = i;
        Assert.True(through > 1);
        // The first span bulges upward, toward its handles.
        Assert.True(p[through / 2].Y > 0.3f);
        AssertEvenlySpaced(p[..(through + 1)]);
        AssertEvenlySpaced(p[through..]);
    }

    private static void AssertEvenlySpaced(ReadOnlySpan<Vector3> p)
    {
        float first = Vector3.Distance(p[0], p[1]);
        for (int i = 1; i < p.Length - 1; i++) Assert.Equal(first, Vector3.Distance(p[i], p[i + 1]), 2);
    }

    public static TheoryData<Vector3[]> DegeneratePaths => new()
    {
        { new[] { new Vector3(1f, 1f, 1f) } },
        { new[] { new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 1f) } },
        { new[] { Vector3.Zero, new Vector3(float.NaN, 0f, 0f) } },
        { new[] { Vector3.Zero, new Vector3(float.PositiveInfinity, 0f, 0f) } },
    };

    [Theory]
    [MemberData(nameof(DegeneratePaths))]
    public void A_degenerate_path_logs_an_error_and_gives_no_particles(Vector3[] points)
    {
        var blueprint = new RopeBlueprint(0.5f);
        foreach (var p in points) blueprint.AddControlPoint(Point(p));
        Drain(blueprint.Generate());

        Assert.True(blueprint.IsGenerated);
        Assert.Equal(0, blueprint.ParticleCount);
        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "degenerate"));
    }
}
