using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The menu's way into the boss reveal: opens on the first boss the player does not own yet, flips to the next boss,
/// and lets an owned boss be chosen as the player's avatar. Bosses not owned are offered for purchase.
/// </summary>
public sealed class BossRevealBrowser : Component
{
    public NewBossManager reveal = null!;
    public Label textCount = null!;
    public GameObject indicatorOwned = null!;
    public GameObject indicatorSelect = null!;
    public GameObject indicatorSelected = null!;

    /// <summary>The buy button's face and lip, greyed while the coins fall short of the price.</summary>
    public Image imageBuyFace = null!;
    public Image imageBuyLip = null!;
    public Color colorAffordable = Ui.Green;
    public Color colorShort = Color.FromHex("#8C86A6");

    /// <summary>Popped in at every reveal.</summary>
    public RectTransform rectStage = null!;
    public RectTransform rectName = null!;

    /// <summary>Index of the boss on show in the boss table.</summary>
    public int current;

    private readonly List<string> keys = new();

    public string CurrentKey => keys[current];

    private PlayerDataManager.CoinsUpdate? onCoins;

    protected override void Awake() => onCoins = _ => { if (reveal.uI.ActiveSelf && keys.Count > 0) Refresh(); };

    // The buy button's grey follows the balance while the screen is open, whoever pays or spends.
    protected override void OnEnable() => PlayerDataManager.OnCoinsUpdate += onCoins;

    protected override void OnDisable() => PlayerDataManager.OnCoinsUpdate -= onCoins;

    public void Open()
    {
        ReadKeys();
        if (keys.Count == 0) return;
        var data = PlayerDataManager.Instance!;
        current = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            if (data.IsAvatarOwned(keys[i])) continue;
            current = i;
            break;
        }
        Reveal();
    }

    public void Next()
    {
        if (keys.Count == 0) return;
        current = (current + 1) % keys.Count;
        Reveal();
    }

    /// <summary>Makes the boss on show the player's avatar; offered only for an owned boss.</summary>
    public void Select()
    {
        if (keys.Count == 0) return;
        var data = PlayerDataManager.Instance!;
        if (!data.IsAvatarOwned(CurrentKey))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Unable to select Avatar ({0}) -> Not Owned!", CurrentKey));
            return;
        }
        data.SetAvatar(CurrentKey);
        GameManager.Instance!.RefreshLocalAvatar();
        Refresh();
    }

    private void ReadKeys()
    {
        keys.Clear();
        foreach (var key in GameManager.Instance!.avatarsBossMap.Keys) keys.Add(key);
    }

    private void Reveal()
    {
        string key = CurrentKey;
        reveal.Show(key, !PlayerDataManager.Instance!.IsAvatarOwned(key));
        textCount.Text = string.Format(CultureInfo.InvariantCulture, "BOSS {0}/{1}", current + 1, keys.Count);
        Refresh();
        // A quick flip starts the pop again rather than fighting the last one.
        Tweens.Stop(rectStage);
        Tweens.Stop(rectName);
        rectStage.Scale = new System.Numerics.Vector2(0.86f);
        rectStage.DOScale(1f, 0.45f).SetEase(Ease.OutBack);
        rectName.Scale = new System.Numerics.Vector2(1.4f);
        rectName.DOScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(0.1f);
    }

    private void Refresh()
    {
        var data = PlayerDataManager.Instance!;
        string key = CurrentKey;
        bool owned = data.IsAvatarOwned(key);
        bool selected = data.GetAvatar() == key;
        var face = reveal.avatar is { } boss && data.GetCoins() >= boss.price ? colorAffordable : colorShort;
        imageBuyFace.Color = face;
        imageBuyLip.Color = new Color(face.R * 0.7f, face.G * 0.7f, face.B * 0.7f, face.A);
        indicatorOwned.SetActive(owned);
        indicatorSelect.SetActive(owned && !selected);
        indicatorSelected.SetActive(owned && selected);
    }
}
