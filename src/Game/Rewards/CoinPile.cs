using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The big coin in the middle of a coin flight: it shrinks as the coins leave it and is gone with the last one, so it
/// never stays over the screen below while the last coins land.
/// </summary>
public sealed class CoinPile : Component
{
    public PickUpPath path = null!;
    public RectTransform pile = null!;

    protected override void Update()
    {
        float target = path.numberOfCoins > 0 ? Math.Clamp((float)path.coinCounter / path.numberOfCoins, 0f, 1f) : 0f;
        // A little faster than the coins are launched, so the pile keeps up with them.
        float step = path.TimeSpwaning > 0f ? Engine.Clock.DeltaTime / (0.8f * path.TimeSpwaning) : 1f;
        float scale = pile.Scale.X;
        scale = scale > target ? Math.Max(target, scale - step) : target;
        pile.Scale = new Vector2(scale);
    }
}
