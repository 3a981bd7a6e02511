using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds the boss reveal screen of "Main": a dark backdrop with turning rays, the boss's name, its 3D stage in a
/// gold frame, and the buy, skip, select and next-boss controls.
/// </summary>
public static class BossRevealPanel
{
    private const int StageSlot = 4;

    private static readonly Color Night = Color.FromHex("#120C22");
    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Buy = Ui.Green;
    private static readonly Color Accent = Ui.Violet;
    private static readonly Color Boss = Color.FromHex("#E0423C");

    private static readonly Vector2 FramePosition = new(0, 430);
    private static readonly Vector2 FrameSize = new(800, 900);
    private const float FrameBorder = 16f;

    /// <summary>Adds the screen under <paramref name="canvas"/>; returns the browser that the menu's boss button opens.</summary>
    public static BossRevealBrowser Build(Transform canvas, PurchaseFeedback? feedback = null)
    {
        var root = Ui.Stretched(canvas, "Boss Reveal");
        var panel = Ui.Stretched(root.Transform, "Panel");
        // Takes every press, so nothing of the menu under it can be reached.
        panel.AddComponent<Image>().Color = Night;
        panel.AddComponent<WorldCover>();
        var ui = panel.Transform;
        // Filled section by section, then added once everything they point at exists.
        var manager = new NewBossManager { uI = panel, purchaseFeedback = feedback };
        var browser = new BossRevealBrowser { reveal = manager, colorAffordable = Buy };

        BuildBackdrop(ui);
        BuildTitle(ui, manager, browser);
        BuildStage(ui, manager, browser);
        BuildNextButton(ui, browser);
        BuildOffer(ui, manager, browser);
        BuildCorners(ui, manager);
        BuildSound(root.Transform, manager);

        root.AddComponent(manager);
        root.AddComponent(browser);
        // Shown by the browser for an owned boss only.
        browser.indicatorOwned.SetActive(false);
        browser.indicatorSelect.SetActive(false);
        browser.indicatorSelected.SetActive(false);
        panel.SetActive(false);
        return browser;
    }

    private static Vector2 FrameCentre => FramePosition + new Vector2(0, FrameSize.Y / 2);

    // A soft gold glow that breathes behind the stage, and rays turning over it.
    private static void BuildBackdrop(Transform ui)
    {
        var glow = Centred(ui, "Glow", FrameCentre, new Vector2(1400)).AddComponent<Image>();
        glow.Sprite = Ui.Icon("circle_soft");
        glow.Color = Gold.WithAlpha(0.55f);
        glow.RaycastTarget = false;
        UiMotion.Pulse(glow.RectTransform, 1.08f, 1.6f, Ease.InOutSine);
        var rays = Centred(ui, "Rays", FrameCentre, new Vector2(1700)).AddComponent<Image>();
        rays.Sprite = GiftBoxArt.For(Engine.Current).Rays;
        rays.Color = Color.FromHex("#FFE08A").WithAlpha(0.5f);
        rays.RaycastTarget = false;
        UiMotion.Spin(rays.RectTransform, 24f);
    }

    // Which boss of how many, and its name.
    private static void BuildTitle(Transform ui, NewBossManager manager, BossRevealBrowser browser)
    {
        var count = Ui.Panel(ui, "Count", Ui.Top, new Vector2(0, 176), new Vector2(300, 76), Boss, 38);
        count.RaycastTarget = false;
        browser.textCount = Ui.Text(count.Transform, "Text", "BOSS 1/2", Ui.Center, Vector2.Zero, new Vector2(290, 72), 46);
        var nameHolder = Centred(ui, "Name Holder", new Vector2(0, 337), new Vector2(1040, 150));
        manager.textName = Ui.Text(nameHolder.Transform, "Name", "", Ui.Center, Vector2.Zero, new Vector2(1040, 150), 124, Gold);
        browser.rectName = nameHolder.GetComponent<RectTransform>()!;
    }

    // The boss's 3D stage in a gold frame.
    private static void BuildStage(Transform ui, NewBossManager manager, BossRevealBrowser browser)
    {
        var frame = Centred(ui, "Stage Frame", FrameCentre, FrameSize).AddComponent<Image>();
        frame.Color = Gold;
        frame.CornerRadius = 44;
        frame.RaycastTarget = false;
        var inner = Ui.Panel(frame.Transform, "Inner", Ui.Center, Vector2.Zero, FrameSize - new Vector2(FrameBorder), Ui.Shade(Gold, 0.7f), 34);
        inner.RaycastTarget = false;
        var pictureSize = FrameSize - new Vector2(FrameBorder * 2);
        var stage = StageSet.Build(StageSlot, Color.FromHex("#3A2466"), Gold, frame.Transform, Ui.Center, Vector2.Zero, pictureSize,
            ((int)(pictureSize.X / 2), (int)(pictureSize.Y / 2)));
        // Bosses stand taller than anyone: the stage camera is placed once for the tallest of them.
        stage.camera.LocalPosition = new Vector3(0f, 1.0f, 3.3f);
        manager.stage = stage;
        browser.rectStage = frame.RectTransform;
    }

    // An arrow on the frame's right edge that sways, inviting a look at the next boss.
    private static void BuildNextButton(Transform ui, BossRevealBrowser browser)
    {
        var next = Ui.Button(ui, "Button Next Boss", Ui.Top, FrameCentre + new Vector2(FrameSize.X / 2 - 10, -70), new Vector2(140, 140), Color.White, icon: "arrow");
        var nextIcon = next.Transform.Find("Visual/Icon")!.GameObject.GetComponent<Image>()!;
        nextIcon.Color = Accent;
        var nextVisual = next.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        UiMotion.Sway(nextVisual, new Vector2(12f - nextVisual.AnchoredPosition.X, 0f), 0.5f, Ease.InOutSine);
        next.OnClick.AddListener(browser.Next);
    }

    // Under the frame: the owned mark, then buy and skip for a boss for sale, or select and the selected mark for one owned.
    private static void BuildOffer(Transform ui, NewBossManager manager, BossRevealBrowser browser)
    {
        float below = FramePosition.Y + FrameSize.Y;
        var owned = Ui.Panel(ui, "Owned", Ui.Top, new Vector2(0, below - 52), new Vector2(380, 104), Buy, 52);
        owned.RaycastTarget = false;
        Ui.Picture(owned.Transform, "Check", "check", Ui.Left, new Vector2(26, 0), 80);
        Ui.Text(owned.Transform, "Text", "OWNED", Ui.Left, new Vector2(116, 0), new Vector2(240, 96), 60, Color.White, TextAnchor.MiddleLeft);

        var buy = Ui.Button(ui, "Button Buy", Ui.Top, new Vector2(0, below + 110), new Vector2(680, 180), Buy);
        var buyVisual = buy.Transform.GetChild(0);
        Ui.Text(buyVisual, "Caption", "BUY", Ui.Left, new Vector2(48, 0), new Vector2(220, 170), 80, Color.White, TextAnchor.MiddleLeft);
        var textPrice = Ui.Text(buyVisual, "Price", "", Ui.Right, new Vector2(-44, 0), new Vector2(400, 170), 80, Color.FromHex("#FFF6C2"), TextAnchor.MiddleRight);
        // The price's inline icon is the second of its sheet, as on the end-of-bout screen.
        textPrice.SpriteSheet = new SpriteSheet(Ui.Icon("star"), Ui.Icon("coin"));
        var skip = Ui.Button(ui, "Button Skip", Ui.Top, new Vector2(0, below + 320), new Vector2(360, 110), Color.FromHex("#5B5675"), "SKIP", fontSize: 56);

        var select = Ui.Button(ui, "Button Select", Ui.Top, new Vector2(0, below + 110), new Vector2(680, 180), Accent, "SELECT", fontSize: 80);
        var selected = Ui.Panel(ui, "Selected", Ui.Top, new Vector2(0, below + 120), new Vector2(680, 160), Color.White.WithAlpha(0.12f), 50);
        selected.RaycastTarget = false;
        Ui.Text(selected.Transform, "Text", "YOUR AVATAR", Ui.Center, Vector2.Zero, new Vector2(660, 150), 72, Buy);

        manager.textPrice = textPrice;
        manager.indicatorBuy = buy.GameObject;
        manager.indicatorSkip = skip.GameObject;
        browser.indicatorOwned = owned.GameObject;
        browser.indicatorSelect = select.GameObject;
        browser.indicatorSelected = selected.GameObject;
        browser.imageBuyFace = buyVisual.Find("Face")!.GameObject.GetComponent<Image>()!;
        browser.imageBuyLip = buyVisual.Find("Lip")!.GameObject.GetComponent<Image>()!;
        buy.OnClick.AddListener(manager.Buy);
        skip.OnClick.AddListener(manager.Close);
        select.OnClick.AddListener(browser.Select);
    }

    // Close at the top right, the coin balance at the top left.
    private static void BuildCorners(Transform ui, NewBossManager manager)
    {
        var close = Ui.Button(ui, "Button Close", Ui.TopRight, new Vector2(-36, 56), new Vector2(120, 120), Color.FromHex("#FF6B6B"), icon: "close");
        var coins = Ui.CoinsPill(ui, "Coins", new Vector2(36, 56), Color.White.WithAlpha(0.14f));
        manager.indicatorCoins = coins.GameObject;
        close.OnClick.AddListener(manager.Close);
    }

    private static void BuildSound(Transform root, NewBossManager manager)
    {
        var sounds = new GameObject("Boss Reveal Sound", root);
        manager.audioSourceReveal = sounds.AddComponent(new AudioSource());
        sounds.AddComponent<SfxSubscriber>();
        var engine = Engine.Current;
        manager.audioClipReveal =
        [
            AudioClip.Deferred("boss_reveal_gong", Gong).PrepareFor(engine),
            AudioClip.Deferred("boss_reveal_fanfare", Fanfare).PrepareFor(engine),
            AudioClip.Deferred("boss_reveal_rumble", Rumble).PrepareFor(engine),
        ];
    }

    /// <summary>An empty element whose centre sits at <paramref name="centre"/> from the top middle: it scales and turns about it.</summary>
    private static GameObject Centred(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var obj = Ui.Element(parent, name, Ui.Top, centre, size);
        obj.GetComponent<RectTransform>()!.Pivot = Ui.Center;
        return obj;
    }

    private static float Note(float midi) => SoundSynth.NoteHz(midi);

    // A deep struck gong with a shimmering tail.
    private static AudioClip Gong() => new SoundSynth(41)
        .Add(new Tone(Waveform.Sine, Note(38), 1.6f) { Envelope = new Envelope(0.004f, 1.5f, 0f, 0.05f), VibratoHz = 5f, VibratoSemitones = 0.08f })
        .Add(new Tone(Waveform.Sine, Note(38) * 2.76f, 1.1f) { Volume = 0.35f, Envelope = new Envelope(0.004f, 1.0f, 0f, 0.05f) })
        .Add(new Tone(Waveform.Sine, Note(38) * 5.4f, 0.8f) { Volume = 0.18f, Envelope = new Envelope(0.01f, 0.75f, 0f, 0.04f) })
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.5f) { Volume = 0.3f, LowPassHz = 2600f, LowPassEndHz = 500f, Envelope = new Envelope(0.002f, 0.45f, 0f, 0.04f) })
        .ToClip("boss_reveal_gong");

    // A boom, then a brassy minor call that lifts to a major chord.
    private static AudioClip Fanfare()
    {
        var synth = new SoundSynth(42)
            .Add(new Tone(Waveform.Sine, 110f, 0.45f) { EndHz = 45f, Envelope = Envelope.Pluck(0.42f) })
            .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.3f) { Volume = 0.5f, LowPassHz = 1200f, LowPassEndHz = 150f, Envelope = Envelope.Pluck(0.28f) });
        var brass = new Tone(Waveform.Saw, 1f, 0.2f) { StartSeconds = 0.18f, Volume = 0.32f, LowPassHz = 900f, LowPassEndHz = 2600f, Envelope = new Envelope(0.02f, 0.1f, 0.7f, 0.05f) };
        ReadOnlySpan<float> call = [Note(55), Note(58), Note(62)];
        synth.Notes(brass, 0.16f, call);
        float chordStart = 0.18f + 3 * 0.16f;
        foreach (float midi in new[] { 55f, 59f, 62f, 67f })
        {
            synth.Add(brass with { Hz = Note(midi), StartSeconds = chordStart, DurationSeconds = 0.9f, Volume = 0.22f, VibratoHz = 5.5f, VibratoSemitones = 0.12f, Envelope = new Envelope(0.03f, 0.3f, 0.6f, 0.4f) });
        }
        return synth.ToClip("boss_reveal_fanfare");
    }

    // A rumble that swells into a crash.
    private static AudioClip Rumble() => new SoundSynth(43)
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.9f) { Volume = 0.7f, LowPassHz = 180f, LowPassEndHz = 900f, Envelope = new Envelope(0.7f, 0.1f, 0.8f, 0.1f) })
        .Add(new Tone(Waveform.Saw, 55f, 0.9f) { EndHz = 82f, Volume = 0.3f, LowPassHz = 400f, Envelope = new Envelope(0.6f, 0.1f, 0.8f, 0.1f) })
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.9f) { StartSeconds = 0.85f, Volume = 0.6f, LowPassHz = 7000f, LowPassEndHz = 1500f, Envelope = new Envelope(0.003f, 0.85f, 0f, 0.05f) })
        .Add(new Tone(Waveform.Sine, 70f, 0.6f) { StartSeconds = 0.85f, EndHz = 40f, Envelope = Envelope.Pluck(0.55f) })
        .ToClip("boss_reveal_rumble");
}
