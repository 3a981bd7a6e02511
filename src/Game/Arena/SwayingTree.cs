using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Leans a tree gently to and fro in the wind about its foot, with a slower gust over the quick sway, for each drawn
/// frame (a headless run never turns it). The phase comes from where the tree stands, so neighbours move out of step
/// and no random draw is taken from the game's sequence.
/// </summary>
public sealed class SwayingTree : Component, IDrawPreparer
{
    /// <summary>Largest lean, in degrees.</summary>
    public float degrees = 2.2f;

    /// <summary>Radians per second of the sway.</summary>
    public float speed = 1.7f;

    private float time;
    private bool moved;

    protected override void Start()
    {
        var p = Transform.LocalPosition;
        time = p.X * 0.73f + p.Z * 1.31f;
    }

    protected override void OnEnable() => SceneRenderer.For(Engine).Add(this);

    protected override void OnDisable() => SceneRenderer.For(Engine).Remove(this);

    protected override void Update()
    {
        time += Engine.Clock.DeltaTime;
        moved = true;
    }

    void IDrawPreparer.PrepareDraw()
    {
        if (!moved) return;
        moved = false;
        float gust = 0.65f + 0.35f * MathF.Sin(time * speed * 0.31f);
        float lean = degrees * MathUtil.Deg2Rad * gust;
        // The wind blows toward +x, as it does the flags: the lean swings about z, with a little twist across it.
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, lean * 0.3f * MathF.Sin(time * speed * 0.7f), -lean * (0.5f + 0.5f * MathF.Sin(time * speed)));
    }
}
