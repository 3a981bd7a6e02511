using System.Globalization;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.UI;

namespace DailyRewards.Vantorel;

/// <summary>One tile of the daily ladder: uncollected, collected or ready to claim.</summary>
public sealed class DailyRewardDay : Component
{
    public RectTransform dayNumber = null!;
    public Label textDay = null!;
    public Label textReward = null!;
    public Image imageCheck = null!;
    public Image imageState = null!;
    public Sprite spriteUncollected = null!;
    public Sprite spriteCollected = null!;
    public Sprite spriteReady = null!;

    public void Setup(int index, int reward)
    {
        textDay.Text = string.Format(CultureInfo.CurrentCulture, "Day {0}", index + 1);
        textReward.Text = string.Format(CultureInfo.CurrentCulture, "{0}", reward);
    }

    public void Collected()
    {
        imageState.Sprite = spriteCollected;
        SizeNormal();
    }

    public void UnCollected()
    {
        imageState.Sprite = spriteUncollected;
        SizeNormal();
    }

    public void Ready()
    {
        imageState.Sprite = spriteReady;
        SizeSpecial();
    }

    private void SizeNormal()
    {
        imageState.RectTransform.Scale = Vector2.One;
        dayNumber.AnchoredPosition = dayNumber.AnchoredPosition with { Y = -24 };
    }

    private void SizeSpecial()
    {
        imageState.RectTransform.Scale = new Vector2(1.25f);
        dayNumber.AnchoredPosition = dayNumber.AnchoredPosition with { Y = 0 };
    }
}
