using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Drops of sweat flicked from the heads of a side that is losing the bout: behind its rival's health by more than
/// <see cref="behindBy"/>, faster the further behind. Nothing outside a bout.
/// </summary>
public sealed class SweatDrops : Component
{
    public PlayerController side = null!;
    public PlayerController rival = null!;
    public ParticleSystem drops = null!;

    /// <summary>Share of full health the side must trail by before it sweats.</summary>
    public float behindBy = 0.12f;

    /// <summary>Drops per second just past the margin, and when far behind.</summary>
    public float slowRate = 2.5f, fastRate = 9f;

    private float debt;
    private int nextFigure;

    /// <summary>True in the frames the side is sweating.</summary>
    public bool IsSweating { get; private set; }

    protected override void Update()
    {
        IsSweating = false;
        if (GameManager.Instance is not { active: true } || side is null || rival is null || drops is null) return;
        var figures = side.Animator;
        if (figures.Length == 0) return;
        float behind = rival.healthBar.percentHealth - side.healthBar.percentHealth;
        if (behind <= behindBy)
        {
            debt = 0f;
            return;
        }
        IsSweating = true;
        float t = MathUtil.Clamp01((behind - behindBy) / 0.4f);
        debt += MathUtil.Lerp(slowRate, fastRate, t) * Engine.Clock.DeltaTime;
        while (debt >= 1f)
        {
            debt -= 1f;
            // Round the side's figures, one drop each in turn, from just above the brow.
            var figure = figures[nextFigure++ % figures.Length];
            if (figure.transHead is not { } head) continue;
            drops.Transform.Position = head.Position + new Vector3(0f, 0.22f, 0f);
            drops.Burst(1);
        }
    }

    /// <summary>One side's sweat under <paramref name="parent"/>: the drop effect its figures share, and the watcher.</summary>
    public static SweatDrops Attach(Transform parent, string name, PlayerController side, PlayerController rival)
    {
        var obj = new GameObject(name, parent);
        var fx = obj.AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.EmissionRate = 0f;
        fx.OwnRandom = true;
        fx.Sprite = ParticleSprite.Drop;
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 55f;
        fx.ShapeRadius = 0.12f;
        fx.StartSpeed = new FloatRange(1.2f, 2f);
        fx.StartSize = new FloatRange(0.13f, 0.18f);
        fx.StartRotation = FloatRange.Constant(0f);
        fx.StartColor = new ColorRange(Color.FromHex("#3FB6FF"), Color.FromHex("#8FD8FF"));
        fx.EndColor = Color.White.WithAlpha(0.5f);
        fx.Lifetime = new FloatRange(0.45f, 0.6f);
        fx.Gravity = new Vector3(0f, -9f, 0f);
        fx.Capacity = 24;
        return obj.AddComponent(new SweatDrops { side = side, rival = rival, drops = fx });
    }
}
