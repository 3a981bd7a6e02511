using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The coin earned by a pull tap in the green region: a coin that pops up at the finger and flies to the counter, or a
/// text that rises and fades; the coin is added to the balance when its effect ends.
/// </summary>
/// <remarks>
/// The effects run on real time: the slow motion of a bout's last pull would otherwise hold the last taps' coins over
/// the falling figures for the whole fall.
/// The coins, texts and waypoints are rectangles of one canvas, placed by anchored position: the parents of the pooled
/// objects must be unscaled and unrotated, and the pooled objects' anchors must meet in one point.
/// </remarks>
public sealed class TapTapRewardManager : Component
{
    /// <summary>Canvas units of the rise of the text effect; canvas y points down, so the rise is negative.</summary>
    private const float TextRise = -128f;

    /// <summary>Size of a coin, against its template, as it rises between the rows.</summary>
    private const float RisingScale = 0.9f;

    /// <summary>Share of the flight to the waypoint spent moving across, under the rows, before the rise.</summary>
    private const float AcrossShare = 0.3f;

    public bool useTextEffect;
    public ObjectPooler poolerCoins = null!;
    public ObjectPooler poolerTexts = null!;
    public RectTransform transTargetStart = null!;
    public RectTransform transTargetEnd = null!;

    /// <summary>Seconds of each step of the effect.</summary>
    public float effectDuration = 0.5f;

    /// <summary>Starts one effect at <paramref name="tapPos"/> (window pixels) and returns at once.</summary>
    public void Reward(Vector3 tapPos)
    {
        if (useTextEffect) RewardText(tapPos);
        else RewardCoin(tapPos);
    }

    private void RewardCoin(Vector3 tapPos)
    {
        var coin = poolerCoins.PoolObject()!;
        var flight = FlightOf(coin);
        flight.rect.Scale = Vector2.Zero;
        coin.SetActive(true);
        flight.rect.AnchoredPosition = AnchoredAt(flight.rect, ScreenToCanvas(flight.rect, tapPos));
        flight.rect.DOScale(1.5f, effectDuration).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(flight.toWaypoint);
    }

    private void RewardText(Vector3 tapPos)
    {
        var text = poolerTexts.PoolObject()!;
        var flight = FlightOf(text);
        var rect = flight.rect;
        rect.Scale = Vector2.Zero;
        text.Transform.SetAsLastSibling();
        text.SetActive(true);
        rect.AnchoredPosition = AnchoredAt(rect, ScreenToCanvas(rect, tapPos));

        rect.DOScale(0.75f, 0.75f * effectDuration).SetEase(Ease.OutBack).SetUpdate(true);
        rect.DOAnchorPosY(rect.AnchoredPosition.Y + TextRise, 1.25f * effectDuration).SetEase(Ease.Flash).SetUpdate(true).OnComplete(flight.pay);
    }

    /// <summary>The steps of one pooled piece, made once per piece so that a tap allocates nothing once warm.</summary>
    private Flight FlightOf(GameObject piece)
    {
        if (!flights.TryGetValue(piece, out var flight))
        {
            flight = new Flight(this, piece);
            flights[piece] = flight;
        }
        return flight;
    }

    private readonly Dictionary<GameObject, Flight> flights = new();

    private sealed class Flight
    {
        public readonly RectTransform rect;
        public readonly Action toWaypoint, rise, toCounter, shrink, pay;

        public Flight(TapTapRewardManager owner, GameObject piece)
        {
            rect = piece.GetComponent<RectTransform>()!;
            // Across to the waypoint's column first, then straight up: the column runs between the two rows, so a
            // coin from a tap at the side rises between them rather than over the heads. It shrinks to fit the gap.
            toWaypoint = () => rect.DOAnchorPosX(AnchoredAt(rect, Centre(owner.transTargetStart)).X, AcrossShare * 2f * owner.effectDuration).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete(rise!);
            rise = () =>
            {
                float seconds = (1f - AcrossShare) * 2f * owner.effectDuration;
                rect.DOScale(RisingScale, seconds * 0.4f).SetEase(Ease.OutQuad).SetUpdate(true);
                rect.DOAnchorPos(AnchoredAt(rect, Centre(owner.transTargetStart)), seconds).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(toCounter!);
            };
            toCounter = () => rect.DOAnchorPos(AnchoredAt(rect, Centre(owner.transTargetEnd)), owner.effectDuration).SetEase(Ease.InBack).SetUpdate(true).OnComplete(shrink!);
            shrink = () => rect.DOScale(0f, owner.effectDuration).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(pay!);
            pay = () =>
            {
                PlayerDataManager.Instance!.AddCoins(1);
                piece.SetActive(false);
            };
        }
    }

    private static Vector2 ScreenToCanvas(RectTransform rect, Vector3 screen) =>
        new Vector2(screen.X, screen.Y) / (rect.Canvas?.ScaleFactor ?? 1f);

    private static Vector2 Centre(RectTransform rect) => rect.GetWorldRect().Center;

    /// <summary>The anchored position that puts the pivot of <paramref name="rect"/> at a canvas point.</summary>
    private static Vector2 AnchoredAt(RectTransform rect, Vector2 canvasPoint)
    {
        var parent = rect.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.GetWorldRect();
        var anchor = new Vector2(parent.X + rect.AnchorMin.X * parent.Width, parent.Y + rect.AnchorMin.Y * parent.Height);
        return canvasPoint - anchor;
    }
}
