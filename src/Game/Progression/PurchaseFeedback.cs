using System.Globalization;
using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// What every shop shows the player about a purchase: a short notice with the missing amount when the coins fall
/// short, and a sound with a burst of sparks around the bought item when a purchase goes through. It lives on its own
/// canvas above the menu and the shops, so a screen that closes on a purchase does not cut its effect short.
/// </summary>
public sealed class PurchaseFeedback : Component
{
    public const float NoticeSeconds = 1.6f;
    private const float FadeSeconds = 0.3f;
    private const float SparkSeconds = 0.8f;
    private const float SparkReach = 300f;

    /// <summary>The notice; hidden while idle.</summary>
    public RectTransform notice = null!;
    public CanvasGroup groupNotice = null!;
    public Label textNotice = null!;

    public AudioSource sfxPurchase = null!;
    public AudioSource sfxShort = null!;

    /// <summary>Sparks anchored at the top left of their layer, so that an anchored position is a canvas point.</summary>
    public List<Image> sparks = new();

    /// <summary>Coins missing at the last refusal; 0 before any.</summary>
    public int LastMissing { get; private set; }

    /// <summary>Purchases shown so far.</summary>
    public int Purchases { get; private set; }

    private Action? hideNotice, hideSparks;

    protected override void Awake()
    {
        hideNotice = () => notice.GameObject.SetActive(false);
        hideSparks = HideSparks;
        hideNotice();
        HideSparks();
    }

    /// <summary>Shows "NOT ENOUGH COINS" with <paramref name="missing"/>, the coins still needed, and plays the refusal sound.</summary>
    public void NotEnoughCoins(int missing)
    {
        LastMissing = Math.Max(missing, 1);
        textNotice.Text = string.Format(CultureInfo.InvariantCulture, "NOT ENOUGH COINS\n<size=70%>{0} more needed <sprite=0>", LastMissing);
        // A second refusal during the first starts the notice again rather than stacking it.
        Tweens.Stop(notice);
        Tweens.Stop(groupNotice);
        notice.GameObject.SetActive(true);
        groupNotice.Alpha = 1f;
        notice.Scale = new Vector2(0.7f);
        notice.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
        groupNotice.DOFade(0f, FadeSeconds).SetDelay(NoticeSeconds - FadeSeconds).OnComplete(hideNotice!);
        sfxShort.Play();
    }

    private void HideSparks()
    {
        for (int i = 0; i < sparks.Count; i++) sparks[i].GameObject.SetActive(false);
    }

    /// <summary>Plays the purchase sound and bursts sparks out of the middle of <paramref name="item"/>.</summary>
    public void Purchased(RectTransform item)
    {
        Purchases++;
        sfxPurchase.Play();
        if (notice.GameObject.ActiveSelf) hideNotice!();
        var rect = item.GetScreenRect();
        float scale = notice.Canvas?.ScaleFactor ?? 1f;
        var centre = rect.Center / scale;
        for (int i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            var sparkRect = spark.RectTransform;
            Tweens.Stop(sparkRect);
            Tweens.Stop(spark);
            float angle = MathF.Tau * i / sparks.Count;
            float reach = SparkReach * (i % 2 == 0 ? 1f : 0.7f);
            sparkRect.AnchoredPosition = centre;
            sparkRect.Scale = new Vector2(i % 2 == 0 ? 1f : 0.7f);
            spark.Color = spark.Color.WithAlpha(1f);
            spark.GameObject.SetActive(true);
            sparkRect.DOAnchorPos(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, SparkSeconds).SetEase(Ease.OutCubic);
            sparkRect.DORotate(180f, SparkSeconds);
            var fade = spark.DOFade(0f, SparkSeconds).SetEase(Ease.InQuad);
            if (i == sparks.Count - 1) fade.OnComplete(hideSparks!);
        }
    }
}
