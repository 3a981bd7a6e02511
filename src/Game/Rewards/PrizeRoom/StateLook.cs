using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Draws one state of a state machine on an interface piece: while <see cref="state"/> is current the piece takes
/// <see cref="scale"/> and <see cref="color"/>, and a flash, if set, fades out over <see cref="flashSeconds"/> after entering.
/// </summary>
public sealed class StateLook : Component
{
    public Animator animator = null!;
    public string state = "";
    public RectTransform? target;
    public float scale = 1f;
    public Image? image;
    public Color color = Color.White;
    public Color otherColor = Color.White;
    public float flashSeconds;

    private bool inState;
    private float sinceEntered;

    protected override void Update()
    {
        bool now = animator.CurrentState?.Name == state;
        if (now && !inState) sinceEntered = 0f;
        inState = now;
        sinceEntered += Engine.Clock.DeltaTime;
        if (target is not null) target.Scale = new Vector2(now ? scale : 1f);
        if (image is null) return;
        if (flashSeconds > 0f)
        {
            float k = now ? Math.Clamp(1f - sinceEntered / flashSeconds, 0f, 1f) : 0f;
            image.Color = color.WithAlpha(color.A * k);
        }
        else image.Color = now ? color : otherColor;
    }
}
