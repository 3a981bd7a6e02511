using System.Globalization;
using Corvane.Platform.Animation;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The boss reveal: one boss avatar on a 3D stage with a reveal sound and, in purchase mode, an offer to buy it or skip.
/// Works on the boss table of the match controller.
/// </summary>
public sealed class NewBossManager : Component
{
    public GameObject uI = null!;
    public Label textName = null!;
    public Label textPrice = null!;
    public GameObject indicatorBuy = null!;
    public GameObject indicatorSkip = null!;
    public GameObject indicatorCoins = null!;
    public ShopManager.Stage stage = null!;
    public AudioSource audioSourceReveal = null!;
    public List<AudioClip> audioClipReveal = new();

    public PurchaseFeedback? purchaseFeedback;

    /// <summary>The boss on show; null while the screen is closed or shows a key the boss table lacks.</summary>
    public ShopManager.Avatar? avatar;

    protected override void Start()
    {
        stage.render.SetActive(false);
        uI.SetActive(false);
    }

    /// <summary>Reveals the boss under <paramref name="key"/>; the buy and skip offer and the coins only in purchase mode.</summary>
    public void Show(string key, bool purchaseMode)
    {
        var bosses = GameManager.Instance!.avatarsBossMap;
        if (bosses.TryGetValue(key, out var entry))
        {
            avatar = new ShopManager.Avatar { key = key, name = entry.name, price = entry.price, stagePos = entry.stagePos };
            textPrice.Text = string.Format(CultureInfo.InvariantCulture, "<sprite=1> {0}", entry.price);
            textName.Text = entry.name;
        }
        else
        {
            // No boss to show or to sell: the labels are cleared rather than left on the previous boss.
            avatar = null;
            textPrice.Text = "";
            textName.Text = "";
        }

        indicatorCoins.SetActive(purchaseMode);
        indicatorBuy.SetActive(purchaseMode);
        indicatorSkip.SetActive(purchaseMode);

        stage.render.SetActive(true);
        RefreshAvatar(stage, key);
        uI.SetActive(true);

        if (audioClipReveal.Count > 0)
        {
            audioSourceReveal.Clip = audioClipReveal.RandomItem();
            audioSourceReveal.Play();
        }
    }

    /// <summary>Buys the boss on show when the coins reach its price, then closes; otherwise only logs.</summary>
    public void Buy()
    {
        if (avatar is null) return;
        var data = PlayerDataManager.Instance!;
        if (data.GetCoins() < avatar.price || avatar.price < 0)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Unable to purchase Avatar ({0}) -> No Enough Coins!", avatar.key));
            purchaseFeedback?.NotEnoughCoins(avatar.price - data.GetCoins());
            return;
        }
        if (!data.TrySpend(avatar.price)) return;
        data.OwnAvatar(avatar.key);
        // The sparks live on their own canvas: they outlast the screen that closes now.
        purchaseFeedback?.Purchased(stage.image.RectTransform);
        Close();
    }

    public void Close()
    {
        stage.render.SetActive(false);
        HideStageAvatar(stage);
        avatar = null;
        uI.SetActive(false);
    }

    internal void RefreshAvatar(ShopManager.Stage stage, string avatar)
    {
        HideStageAvatar(stage);
        if (!GameManager.Instance!.avatarsBossMap.TryGetValue(avatar, out var entry) || entry.pooler?.PoolObject() is not { } figure) return;
        figure.Transform.SetParent(stage.trans, false);
        figure.SetActive(true);
        stage.avatar = figure;
        stage.animator = figure.GetComponentInChildren<Animator>();
        stage.animator?.SetTrigger(FigureAnimator.TriggerStageShowingMuscles);
    }

    // A hidden figure goes back to its pool.
    private static void HideStageAvatar(ShopManager.Stage stage)
    {
        stage.avatar?.SetActive(false);
        stage.avatar = null;
        stage.animator = null;
    }
}
