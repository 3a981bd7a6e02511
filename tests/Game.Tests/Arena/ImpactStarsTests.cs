using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class ImpactStarsTests : IDisposable
{
    private static readonly FigurePalette Palette = new(Color.Red, Color.Blue, new Color(1f, 0.8f, 0.6f), Color.Black, FigureHeadwear.Cap);

    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A thrown, limp figure shows stars where it lands; one that only stands and pulls never does.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_limp_figure_hitting_the_ground_shows_stars(bool limp)
    {
        var template = FigureFactory.CreateTemplate("Figure", Palette);
        GameObject figure = null!;
        host.Build(_ => figure = GameObject.Instantiate(template));
        host.Step(30);
        var stars = figure.Transform.FindDeep("Impact Stars")!.GameObject.GetComponent<ParticleSystem>()!;
        if (limp) figure.GetComponent<RagdollDeath>()!.setState(true);

        float firstAt = float.NaN;
        for (int i = 0; i < 180 && float.IsNaN(firstAt); i++)
        {
            host.Step();
            if (stars.AliveCount > 0) firstAt = stars.Transform.Position.Y;
        }

        Assert.Equal(limp, !float.IsNaN(firstAt));
        // The first stars come where the fall met the ground, not from the throw that started it.
        if (limp) Assert.InRange(firstAt, 0f, 0.75f);
    }

    /// <summary>A part dropped from a height: hard enough and it shows stars, a soft touch shows none.</summary>
    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.05f, false)]
    [InlineData(0.15f, true)]
    [InlineData(2f, true)]
    public void Only_a_hard_enough_hit_shows_stars(float dropHeight, bool shown)
    {
        ImpactStars part = null!;
        ParticleSystem stars = null!;
        host.Build(_ =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent(new BoxCollider { Size = new Vector3(10f, 1f, 10f) });
            var root = new GameObject("Falling");
            var ball = new GameObject("Ball", root.Transform);
            ball.Transform.Position = new Vector3(0f, 0.2f + dropHeight, 0f);
            ball.AddComponent(new Rigidbody { Mass = 2f });
            ball.AddComponent(new SphereCollider { Radius = 0.2f });
            ImpactStars.AttachTo(root.Transform, ball.Transform);
            part = ball.GetComponent<ImpactStars>()!;
            stars = root.GetComponentInChildren<ParticleSystem>()!;
        });

        host.Step(150);

        Assert.Equal(shown, part.Hits > 0);
        Assert.Equal(shown, stars.AliveCount > 0 || part.Hits > 0);
    }
}
