using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The avatar shop in grid form: one tile per regular avatar and a 3D preview of the selected one. Its own object stays
/// active so that it hears selections while the panel is closed too; only <see cref="uI"/> is shown and hidden.
/// </summary>
public sealed class AvatarsShopManager : Component
{
    public GameObject uI = null!;
    /// <summary>The preview's render set (camera and scenery); drawn only while the shop is open.</summary>
    public GameObject avatarRender = null!;
    public Transform transAvatar = null!;
    /// <summary>The preview camera, moved to each avatar's stage point.</summary>
    public Transform? transCamera;
    public Transform transAvatarsSelectors = null!;
    public ObjectPooler poolerAvatarsSelectors = null!;
    public AudioSource? sfxClick;
    /// <summary>Shows the previewed avatar's display name.</summary>
    public Label? textAvatarName;

    public List<AvatarSelectorController> avatarSelectors = new();
    public GameObject? currentSelectedAvatar;

    private AvatarSelectorController.AvatarSelected? onAvatarSelected;
    private Action? playClickSfx;

    protected override void Awake()
    {
        onAvatarSelected = OnAvatarSelected;
        playClickSfx = PlayClickSFX;
    }

    protected override void OnEnable() => AvatarSelectorController.OnAvatarSelected += onAvatarSelected;

    protected override void OnDisable() => AvatarSelectorController.OnAvatarSelected -= onAvatarSelected;

    protected override void Start()
    {
        uI.SetActive(false);
        HidePreview();
    }

    public void Show()
    {
        if (avatarSelectors.Count == 0) Setup();
        else Refresh();
        uI.SetActive(true);
    }

    public void Close()
    {
        uI.SetActive(false);
        HidePreview();
    }

    private void Setup()
    {
        foreach (var (key, entry) in GameManager.Instance!.avatarsMap)
        {
            var tileObject = poolerAvatarsSelectors.PoolObject();
            if (tileObject is null) break;
            tileObject.Transform.SetParent(transAvatarsSelectors, false);
            var tile = tileObject.GetComponent<AvatarSelectorController>()!;
            tile.Setup(key, entry.price, entry.image);
            tileObject.SetActive(true);
            tile.AddClickListener(playClickSfx!);
            avatarSelectors.Add(tile);
        }
        RefreshSelectedAvatar(PlayerDataManager.Instance!.GetAvatar());
    }

    private void Refresh()
    {
        for (int i = 0; i < avatarSelectors.Count; i++) avatarSelectors[i].Refresh();
        RefreshSelectedAvatar(PlayerDataManager.Instance!.GetAvatar());
        GameManager.Instance!.RefreshLocalAvatar();
    }

    private void RefreshSelectedAvatar(string avatar)
    {
        // Given back to its pool: forgotten too, as the pool may hand it to another screen.
        if (currentSelectedAvatar is not null) currentSelectedAvatar.SetActive(false);
        currentSelectedAvatar = null;

        var game = GameManager.Instance!;
        if (!game.avatarsMap.TryGetValue(avatar, out var entry) && !game.avatarsBossMap.TryGetValue(avatar, out entry)) return;
        var figure = entry.pooler?.PoolObject();
        if (figure is null) return;
        figure.Transform.SetParent(transAvatar, false);
        figure.Transform.LocalPosition = Vector3.Zero;
        figure.Transform.LocalRotation = Quaternion.Identity;
        figure.SetActive(true);
        avatarRender.SetActive(true);
        if (transCamera is not null && entry.stagePos is not null) transCamera.LocalPosition = entry.stagePos.LocalPosition;
        figure.GetComponentInChildren<FigureAnimator>()?.SetTrigger(FigureAnimator.TriggerShowingMuscles);
        if (textAvatarName is not null) textAvatarName.Text = entry.name;
        currentSelectedAvatar = figure;
    }

    private void PlayClickSFX() => sfxClick?.Play();

    private void OnAvatarSelected(string avatar)
    {
        PlayerDataManager.Instance!.SetAvatar(avatar);
        Refresh();
    }

    private void HidePreview()
    {
        if (currentSelectedAvatar is not null) currentSelectedAvatar.SetActive(false);
        currentSelectedAvatar = null;
        avatarRender.SetActive(false);
    }
}
