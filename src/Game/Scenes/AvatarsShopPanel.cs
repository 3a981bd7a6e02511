using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds the skins shop of "Main": a card with the preview stage of the selected avatar, a grid of avatar tiles from a
/// pool, the coin balance and the close controls.
/// </summary>
public static class AvatarsShopPanel
{
    public const int PreviewSlot = 3;

    private static readonly Color Card = Ui.Cream;
    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Accent = Ui.Violet;
    private static readonly Color Chosen = Ui.Green;
    private static readonly Vector2 TileSize = new(212, 290);
    private static readonly Vector2 TileSpacing = new(24, 26);
    private const int Columns = 4;

    /// <summary>Adds the shop under <paramref name="canvas"/> and returns its manager; the panel starts hidden.</summary>
    public static AvatarsShopManager Build(Transform canvas, PurchaseFeedback? feedback = null)
    {
        // The manager's object stays active; only the panel under it opens and closes.
        var root = Ui.Stretched(canvas, "Avatars Shop");
        var panel = Ui.Stretched(root.Transform, "Panel");
        panel.AddComponent<Image>().Color = new Color(0.1f, 0.08f, 0.2f, 0.6f);

        var card = Ui.Panel(panel.Transform, "Card", Ui.Center, new Vector2(0, -30), new Vector2(1000, 1560), Card, 56).Transform;
        card.GameObject.AddComponent<PopIn>();
        Ui.Text(card, "Title", "SKINS", Ui.Top, new Vector2(0, 40), new Vector2(420, 110), 84, Ink);
        Balance(card);

        var frame = Ui.Panel(card, "Preview Frame", Ui.Top, new Vector2(0, 160), new Vector2(924, 564), Accent, 40);
        frame.RaycastTarget = false;
        var stage = StageSet.Build(PreviewSlot, Color.FromHex("#BFE6FF"), Color.FromHex("#FFD23F"), card, Ui.Top,
            new Vector2(0, 172), new Vector2(900, 540), (900, 540));
        // The wide picture would leave the figure small: a narrower view brings it closer.
        stage.camera.GameObject.GetComponent<Camera>()!.FieldOfView = 25f;
        var namePill = Ui.Panel(card, "Name Pill", Ui.Top, new Vector2(0, 620), new Vector2(380, 80), Ink.WithAlpha(0.82f), 40);
        namePill.RaycastTarget = false;
        var name = Ui.Text(namePill.Transform, "Name", "", Ui.Center, Vector2.Zero, new Vector2(360, 76), 50, Color.White);

        // The offer of a previewed avatar not owned yet, at the preview's lower right corner; the lock for a locked one.
        var buy = Ui.Button(card, "Button Buy", Ui.TopRight, new Vector2(-52, 606), new Vector2(256, 96), Chosen);
        var buyFace = buy.Transform.Find("Visual")!;
        Ui.Text(buyFace, "Caption", "BUY", Ui.Left, new Vector2(20, 0), new Vector2(90, 90), 42, Color.White, TextAnchor.MiddleLeft);
        var buyPrice = Ui.Text(buyFace, "Price", "", Ui.Right, new Vector2(-14, 0), new Vector2(158, 90), 42, Color.White, TextAnchor.MiddleRight);
        var buyTint = AffordableTint.On(buy, Chosen);
        buy.GameObject.SetActive(false);
        var locked = Ui.Panel(card, "Preview Locked", Ui.TopRight, new Vector2(-52, 606), new Vector2(256, 96), Ink.WithAlpha(0.82f), 40);
        locked.RaycastTarget = false;
        Ui.Picture(locked.Transform, "Lock", "lock", Ui.Left, new Vector2(16, 0), 72);
        Ui.Text(locked.Transform, "Text", "LOCKED", Ui.Right, new Vector2(-16, 0), new Vector2(160, 96), 42, Color.White, TextAnchor.MiddleRight);
        locked.GameObject.SetActive(false);

        var grid = Ui.Element(card, "Avatars Grid", Ui.Top, new Vector2(0, 750),
            new Vector2(Columns * TileSize.X + (Columns - 1) * TileSpacing.X, 2 * TileSize.Y + TileSpacing.Y));
        grid.AddComponent(new GridLayoutGroup { CellSize = TileSize, Spacing = TileSpacing, ColumnCount = Columns, ChildAlignment = TextAnchor.UpperCenter });

        var done = Ui.Button(card, "Button Done", Ui.Bottom, new Vector2(0, -46), new Vector2(520, 140), Chosen, "DONE", fontSize: 64);
        var close = Ui.Button(card, "Button Close", Ui.TopRight, new Vector2(40, -40), new Vector2(130, 130), Color.FromHex("#FF6B6B"), icon: "close");

        var pool = Ui.Stretched(root.Transform, "Tiles Pool").AddComponent(new ObjectPooler
        {
            objectTemplate = TileTemplate(),
            initialPoolAmpount = AvatarContent.Regular.Length,
            willGrow = true,
        });
        var click = new GameObject("Click Sound", root.Transform);
        var sfx = click.AddComponent(new AudioSource { Clip = AudioClip.Deferred("skin_pop", Pop) });
        click.AddComponent<SfxSubscriber>();

        var manager = root.AddComponent(new AvatarsShopManager
        {
            uI = panel,
            avatarRender = stage.render,
            transAvatar = stage.trans,
            transCamera = stage.camera,
            transAvatarsSelectors = grid.Transform,
            poolerAvatarsSelectors = pool,
            sfxClick = sfx,
            textAvatarName = name,
            buttonBuy = buy,
            textBuyPrice = buyPrice,
            tintBuy = buyTint,
            indicatorLocked = locked.GameObject,
            rectPreview = stage.image.RectTransform,
            purchaseFeedback = feedback,
        });
        done.OnClick.AddListener(manager.Close);
        close.OnClick.AddListener(manager.Close);
        return manager;
    }

    private static void Balance(Transform card) => Ui.CoinsPill(card, "Coins", new Vector2(40, 48), Ink, height: 96);

    /// <summary>
    /// One tile: a white face that tints mint while it cannot be pressed, the picture, a price badge that covers the
    /// "OWNED" caption, a ring with a check and a "SELECTED" pill for the worn avatar, and a dark cover with a lock.
    /// </summary>
    private static GameObject TileTemplate()
    {
        var tile = GameObject.CreateTemplate("Avatar Tile");
        var rect = tile.AddComponent<RectTransform>();
        rect.SizeDelta = TileSize;
        var visual = Ui.Stretched(tile.Transform, "Visual").Transform;
        Ui.Panel(visual, "Lip", Ui.Top, new Vector2(0, 10), TileSize, Color.FromHex("#D9D2EA"), 36);
        var face = Ui.Panel(visual, "Face", Ui.Center, Vector2.Zero, TileSize, Color.White, 36);
        var button = tile.AddComponent(new Button
        {
            TargetGraphic = face,
            PressedScale = 0.94f,
            DisabledColor = Color.FromHex("#D8F7E1"),
        });

        var portrait = Ui.Element(visual, "Avatar", Ui.Top, new Vector2(0, 14), new Vector2(180)).AddComponent<Image>();
        portrait.RaycastTarget = false;

        Ui.Text(visual, "Owned", "OWNED", Ui.Bottom, new Vector2(0, -22), new Vector2(190, 56), 42, Ui.Shade(Chosen, 0.75f));
        var badge = Ui.Panel(visual, "Price", Ui.Bottom, new Vector2(0, -18), new Vector2(184, 62), Ink, 31);
        badge.RaycastTarget = false;
        var price = Ui.Text(badge.Transform, "Price Text", "", Ui.Center, Vector2.Zero, new Vector2(180, 60), 40, Color.White);

        var ring = Ui.Stretched(visual, "Selected", -9).AddComponent<Image>();
        ring.Sprite = Ring();
        ring.Color = Chosen;
        ring.RaycastTarget = false;
        // Over the "OWNED" caption while the avatar is worn.
        var worn = Ui.Panel(ring.Transform, "Worn", Ui.Bottom, new Vector2(0, -27), new Vector2(204, 62), Chosen, 31);
        worn.RaycastTarget = false;
        Ui.Text(worn.Transform, "Text", "SELECTED", Ui.Center, Vector2.Zero, new Vector2(196, 60), 42, Color.White);
        var tick = Ui.Panel(ring.Transform, "Check Badge", Ui.TopRight, new Vector2(10, -10), new Vector2(66), Chosen, 33);
        tick.RaycastTarget = false;
        Ui.Picture(tick.Transform, "Check", "check", Ui.Center, Vector2.Zero, 46, Color.White);

        var looked = Ui.Stretched(visual, "Previewed", -9).AddComponent<Image>();
        looked.Sprite = ring.Sprite;
        looked.Color = Accent;
        looked.RaycastTarget = false;
        looked.GameObject.SetActive(false);

        var cover = Ui.Stretched(visual, "Locked").AddComponent<Image>();
        cover.Color = Ink.WithAlpha(0.6f);
        cover.CornerRadius = 36;
        cover.RaycastTarget = false;
        Ui.Picture(cover.Transform, "Lock", "lock", Ui.Center, new Vector2(0, -20), 110, Color.White);

        tile.AddComponent(new AvatarSelectorController
        {
            button = button,
            imageAvatar = portrait,
            imageLocked = cover,
            imageSelected = ring,
            imagePrice = badge,
            textPrice = price,
            imagePreviewed = looked,
        });
        tile.SetActive(false);
        return tile;
    }

    /// <summary>A nine-sliced rounded outline, white so that the image's colour shows.</summary>
    private static Sprite Ring()
    {
        const int size = 96, border = 44;
        var texture = new Texture2D(size, size) { Name = "tile_ring" };
        var painter = new Painter(texture);
        painter.FillRoundedRect(new RectF(0, 0, size, size), 44, Color.White);
        painter.FillRoundedRect(new RectF(10, 10, size - 20, size - 20), 34, Paint.Erase);
        return new Sprite(texture, new RectF(0, 0, size, size), new Vector2(0.5f)) { Border = new Vector4(border) };
    }

    // A soft rising pop for picking a skin.
    private static AudioClip Pop() => new SoundSynth(31)
        .Add(new Tone(Waveform.Sine, 520f, 0.1f) { EndHz = 980f, Volume = 0.8f, Envelope = Envelope.Pluck(0.09f) })
        .Add(new Tone(Waveform.Triangle, 1560f, 0.06f) { StartSeconds = 0.03f, Volume = 0.3f, Envelope = Envelope.Pluck(0.05f) })
        .ToClip("skin_pop");
}
