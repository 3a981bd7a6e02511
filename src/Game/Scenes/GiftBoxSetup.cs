using System.Numerics;
using Corvane.Platform.Animation2D;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The gift box of the end-of-bout screen: a full-screen layer over the card with the box as a skeleton (dim, rays,
/// glow, shadow, box, lid, bow, stars, captions), its three animations, a confetti burst and its sound. "appear" drops
/// the box in and hands over to "tilting" through its "tilt" event; a tap anywhere plays "open", whose "burst" event
/// throws the confetti as the lid flies and whose "opened" event asks for the payout.
/// </summary>
public static class GiftBoxSetup
{
    public const string Appear = "appear", Tilting = "tilting", Open = "open";

    private const int StarCount = 8;
    private const float TiltSeconds = 1.6f;

    /// <summary>Where the box's middle sits, from the screen's centre.</summary>
    private static readonly Vector2 BoxMiddle = new(0, -40);

    /// <summary>The top of the box, where the confetti comes out once the lid is off.</summary>
    private static readonly Vector2 BoxOpening = new(0, -90);

    private static readonly Vector2 HandPlace = new(205, 215);

    private static readonly Color Ink = Color.FromHex("#1E1836");

    private static readonly Color[] Confetti =
    [
        Color.FromHex("#FF4F8B"), Color.FromHex("#FFD23F"), Ui.Green, Color.FromHex("#4CC9F0"),
        Color.FromHex("#9B5DE5"), Color.FromHex("#FF8C42"), Color.White,
    ];

    public static GameObject Build(Transform parent)
    {
        var art = GiftBoxArt.For(Engine.Current);
        var root = Ui.Stretched(parent, "Gift Box");
        // The whole layer is the tap target: wherever the player taps, the box opens.
        var tap = root.AddComponent<Button>();
        tap.NormalColor = tap.HighlightedColor = tap.PressedColor = Color.White;

        var gift = Ui.Stretched(root.Transform, "Gift");
        var bones = gift.Transform;
        var dim = Ui.Stretched(bones, "Dim").AddComponent<Image>();
        dim.Color = Ink.WithAlpha(0.85f);

        Picture(bones, "Rays", art.Rays, BoxMiddle, 1250, Color.FromHex("#FFF1A8").WithAlpha(0.3f));
        Picture(bones, "Glow", Ui.Icon("circle_soft"), BoxMiddle, 820, Color.FromHex("#FFD84D").WithAlpha(0.75f));
        Picture(bones, "Burst", art.Rays, BoxMiddle, 1000, Color.FromHex("#FFFBE0"));
        Ui.Text(bones, "Title", "A GIFT FOR YOU!", Ui.Center, new Vector2(0, -560), new Vector2(1000, 160), 100, Color.FromHex("#FFE66D"));

        var shadow = Ui.Panel(bones, "Shadow", Ui.Center, new Vector2(0, 300), new Vector2(420, 70), Color.Black.WithAlpha(0.3f), 35);
        shadow.RaycastTarget = false;
        // The box stands on its bottom edge, so it squashes and rocks on the floor.
        var box = Ui.Element(bones, "Box", Ui.Center, new Vector2(0, 300), new Vector2(440, 380));
        box.GetComponent<RectTransform>()!.Pivot = Ui.Bottom;
        var body = Ui.Element(box.Transform, "Body", Ui.Bottom, Vector2.Zero, new Vector2(440, 380)).AddComponent<Image>();
        body.Sprite = art.Body;
        body.RaycastTarget = false;
        // The dark inside, seen once the lid is off.
        var inside = Ui.Panel(box.Transform, "Inside", Ui.Bottom, new Vector2(0, -346), new Vector2(404, 48), Color.FromHex("#6E0A35"), 22);
        inside.RaycastTarget = false;
        // The lid turns about the middle of its bottom edge, where it sits on the box.
        var lid = Ui.Element(box.Transform, "Lid", Ui.Bottom, new Vector2(0, -356), new Vector2(488, 140)).AddComponent<Image>();
        lid.Sprite = art.Lid;
        lid.RaycastTarget = false;
        var bow = Ui.Element(lid.Transform, "Bow", Ui.Top, new Vector2(0, 34), new Vector2(340, 220)).AddComponent<Image>();
        bow.RectTransform.Pivot = Ui.Bottom;
        bow.Sprite = art.Bow;
        bow.RaycastTarget = false;

        for (int i = 0; i < StarCount; i++)
        {
            var (position, size) = StarPlace(i);
            Picture(bones, "Star " + i, Ui.Icon("star"), position, size, Color.White);
        }
        Ui.Text(bones, "Hint", "TAP TO OPEN!", Ui.Center, new Vector2(0, 430), new Vector2(900, 120), 80, Color.White);
        // A hand pressing on the box's corner shows what to do.
        var hand = Picture(bones, "Hand", Ui.Icon("hand"), HandPlace, 200, Color.White);
        hand.RectTransform.Rotation = -18f;

        var skeleton = gift.AddComponent<SkeletonGraphic>();
        skeleton.AddAnimation(AppearClip()).AddAnimation(TiltingClip()).AddAnimation(OpenClip());
        skeleton.StartingAnimation = Appear;
        gift.AddComponent(new giftAnimation { giftOpen = Open, giftTilting = Tilting });

        var confetti = Ui.Stretched(root.Transform, "Confetti");
        var burst = confetti.AddComponent(new GiftBurst { pieces = ConfettiPieces(confetti.Transform), confettiColors = Confetti });

        var sound = new GameObject("Gift Sound", root.Transform);
        var source = sound.AddComponent(new AudioSource { Clip = SoundLibrary.For(Engine.Current).Get("gift") });
        sound.AddComponent<SfxSubscriber>();

        var animation = gift.GetComponent<giftAnimation>()!;
        skeleton.AnimationState.Event += (_, e) =>
        {
            switch (e.Name)
            {
                case "tilt": animation.tiltting(); break;
                case "rattle": source.PlayOneShot(source.Clip!); break;
                case "burst": burst.Play(BoxOpening); break;
                case "opened": animation.startAnimation(); break;
            }
        };
        return root;
    }

    /// <summary>Hands the gift box to the screen that pays it.</summary>
    public static void Connect(GameObject giftBox, LevelFinishManager screen)
    {
        giftBox.GetComponentInChildren<giftAnimation>(includeInactive: true)!.levelFinishManager = screen;
        giftBox.GetComponent<Button>()!.OnClick.AddListener(screen.OpenGiftBox);
    }

    private static Image Picture(Transform parent, string name, Sprite sprite, Vector2 position, float size, Color color)
    {
        var image = Ui.Element(parent, name, Ui.Center, position, new Vector2(size)).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The stars stand on a ring around the box, bigger ones further out.</summary>
    private static (Vector2 Position, float Size) StarPlace(int i)
    {
        float angle = (-90f + 22.5f + i * 45f) * MathUtil.Deg2Rad;
        float radius = i % 2 == 0 ? 390f : 330f;
        return (BoxMiddle + radius * new Vector2(MathF.Cos(angle) * 1.05f, MathF.Sin(angle)), i % 2 == 0 ? 96f : 64f);
    }

    private static RectTransform[] ConfettiPieces(Transform layer)
    {
        var pieces = new RectTransform[54];
        for (int i = 0; i < pieces.Length; i++)
        {
            // A third coins, a sixth stars, the rest paper.
            string? icon = i % 3 == 0 ? "coin" : i % 6 == 1 ? "star" : null;
            var size = icon is null ? new Vector2(30, 18) : new Vector2(icon == "coin" ? 74 : 58);
            var image = Ui.Element(layer, "Piece " + i, Ui.Center, Vector2.Zero, size).AddComponent<Image>();
            image.RaycastTarget = false;
            if (icon is not null)
            {
                image.Sprite = Ui.Icon(icon);
                image.PreserveAspect = true;
            }
            else image.CornerRadius = 4;
            pieces[i] = image.RectTransform;
        }
        return pieces;
    }

    private static void Hidden(SkeletonClip clip, string bone) => clip.Fade(bone, 0f, 0f);

    /// <summary>The box drops in, lands with a squash and settles; the scene fades in around it.</summary>
    private static SkeletonClip AppearClip()
    {
        var c = new SkeletonClip(Appear, 0.6f);
        Hidden(c, "Burst");
        Hidden(c, "Inside");
        c.Fade("Dim", 0f, 0f).Fade("Dim", 0.25f, 1f, Ease.OutQuad);
        c.Move("Box", 0f, new Vector2(0, -760)).Move("Box", 0.28f, Vector2.Zero, Ease.InQuad);
        c.Fade("Box", 0f, 0f).Fade("Box", 0.08f, 1f);
        c.Scale("Box", 0f, new Vector2(0.85f, 1.15f)).Scale("Box", 0.28f, new Vector2(0.9f, 1.1f))
            .Scale("Box", 0.36f, new Vector2(1.25f, 0.78f), Ease.OutQuad).Scale("Box", 0.47f, new Vector2(0.94f, 1.07f), Ease.InOutSine)
            .Scale("Box", 0.6f, Vector2.One, Ease.InOutSine);
        c.Scale("Shadow", 0f, 0.3f).Scale("Shadow", 0.28f, 1f, Ease.InQuad).Scale("Shadow", 0.36f, 1.2f).Scale("Shadow", 0.6f, 1f, Ease.InOutSine);
        c.Fade("Shadow", 0f, 0f).Fade("Shadow", 0.28f, 1f);
        c.Scale("Glow", 0.2f, 0.2f).Scale("Glow", 0.5f, 1.1f, Ease.OutBack).Scale("Glow", 0.6f, 1f);
        c.Fade("Glow", 0.2f, 0f).Fade("Glow", 0.4f, 1f);
        c.Scale("Rays", 0.2f, 0.5f).Scale("Rays", 0.6f, 1f, Ease.OutBack).Fade("Rays", 0.2f, 0f).Fade("Rays", 0.5f, 1f);
        c.Scale("Title", 0.2f, 0f).Scale("Title", 0.45f, 1.15f, Ease.OutBack).Scale("Title", 0.6f, 1f, Ease.InOutSine);
        c.Fade("Hint", 0.4f, 0f).Fade("Hint", 0.6f, 1f);
        c.Fade("Hand", 0.4f, 0f).Fade("Hand", 0.6f, 1f).Move("Hand", 0.4f, new Vector2(60, 60)).Move("Hand", 0.6f, Vector2.Zero, Ease.OutCubic);
        for (int i = 0; i < StarCount; i++)
        {
            string star = "Star " + i;
            float at = 0.22f + 0.02f * i;
            c.Scale(star, at, 0f).Scale(star, at + 0.2f, 1f, Ease.OutBack).Rotate(star, at, -90f).Rotate(star, at + 0.22f, 0f, Ease.OutCubic);
        }
        return c.Event(0.6f, "tilt");
    }

    /// <summary>The idle wobble: the box rocks on its base, the lid hops at each end of the rock, the bow wags, the rays turn.</summary>
    private static SkeletonClip TiltingClip()
    {
        var c = new SkeletonClip(Tilting, TiltSeconds);
        Hidden(c, "Burst");
        Hidden(c, "Inside");
        c.Rotate("Box", 0f, 0f).Rotate("Box", 0.4f, -6f, Ease.InOutSine).Rotate("Box", 0.8f, 0f, Ease.InOutSine)
            .Rotate("Box", 1.2f, 6f, Ease.InOutSine).Rotate("Box", 1.6f, 0f, Ease.InOutSine);
        c.Scale("Box", 0f, 1f).Scale("Box", 0.8f, new Vector2(1.03f, 0.97f), Ease.InOutSine).Scale("Box", 1.6f, 1f, Ease.InOutSine);
        c.Move("Lid", 0.3f, Vector2.Zero).Move("Lid", 0.42f, new Vector2(0, -18), Ease.OutQuad).Move("Lid", 0.56f, Vector2.Zero, Ease.InQuad)
            .Move("Lid", 1.1f, Vector2.Zero).Move("Lid", 1.22f, new Vector2(0, -18), Ease.OutQuad).Move("Lid", 1.36f, Vector2.Zero, Ease.InQuad);
        c.Rotate("Lid", 0.3f, 0f).Rotate("Lid", 0.42f, -3f).Rotate("Lid", 0.56f, 0f).Rotate("Lid", 1.1f, 0f).Rotate("Lid", 1.22f, 3f).Rotate("Lid", 1.36f, 0f);
        c.Rotate("Bow", 0f, 0f).Rotate("Bow", 0.45f, 7f, Ease.InOutSine).Rotate("Bow", 1.25f, -7f, Ease.InOutSine).Rotate("Bow", 1.6f, 0f, Ease.InOutSine);
        c.Scale("Bow", 0f, 1f).Scale("Bow", 0.45f, 1.06f, Ease.InOutSine).Scale("Bow", 0.8f, 1f, Ease.InOutSine)
            .Scale("Bow", 1.25f, 1.06f, Ease.InOutSine).Scale("Bow", 1.6f, 1f, Ease.InOutSine);
        c.Scale("Shadow", 0f, 1f).Scale("Shadow", 0.4f, new Vector2(0.93f, 1f), Ease.InOutSine).Scale("Shadow", 0.8f, 1f, Ease.InOutSine)
            .Scale("Shadow", 1.2f, new Vector2(0.93f, 1f), Ease.InOutSine).Scale("Shadow", 1.6f, 1f, Ease.InOutSine);
        // Twelve rays: a twelfth of a turn per pass comes round seamlessly.
        c.Rotate("Rays", 0f, 0f).Rotate("Rays", TiltSeconds, 30f);
        c.Scale("Glow", 0f, 1f).Scale("Glow", 0.8f, 1.1f, Ease.InOutSine).Scale("Glow", 1.6f, 1f, Ease.InOutSine);
        c.Fade("Glow", 0f, 0.85f).Fade("Glow", 0.8f, 1f, Ease.InOutSine).Fade("Glow", 1.6f, 0.85f, Ease.InOutSine);
        c.Scale("Title", 0f, 1f).Scale("Title", 0.8f, 1.05f, Ease.InOutSine).Scale("Title", 1.6f, 1f, Ease.InOutSine);
        c.Scale("Hint", 0f, 1f).Scale("Hint", 0.4f, 1.1f, Ease.InOutSine).Scale("Hint", 0.8f, 1f, Ease.InOutSine)
            .Scale("Hint", 1.2f, 1.1f, Ease.InOutSine).Scale("Hint", 1.6f, 1f, Ease.InOutSine);
        for (int k = 0; k < 2; k++)
        {
            float at = k * 0.8f;
            c.Move("Hand", at, Vector2.Zero).Move("Hand", at + 0.2f, new Vector2(-16, -22), Ease.InOutSine)
                .Move("Hand", at + 0.34f, Vector2.Zero, Ease.InQuad).Move("Hand", at + 0.8f, Vector2.Zero);
            c.Scale("Hand", at + 0.24f, 1f).Scale("Hand", at + 0.34f, 0.88f, Ease.InQuad).Scale("Hand", at + 0.46f, 1f, Ease.OutQuad);
        }
        for (int i = 0; i < StarCount; i++)
        {
            // Each star twinkles on its own phase, sampled along a sine so the loop closes.
            string star = "Star " + i;
            for (int k = 0; k <= 8; k++)
            {
                float t = k * TiltSeconds / 8f;
                float wave = MathF.Sin(2f * MathF.PI * (k / 8f + i * 0.37f));
                c.Scale(star, t, 0.85f + 0.25f * wave, Ease.InOutSine).Rotate(star, t, 14f * wave, Ease.InOutSine);
            }
        }
        return c;
    }

    /// <summary>
    /// Squash, a growing shake, a big squash, then the lid pops off and flies while rays and glow burst out, the stars
    /// scatter and the box swells and fades. The payout is asked for just before the end.
    /// </summary>
    private static SkeletonClip OpenClip()
    {
        const float pop = 0.72f;
        var c = new SkeletonClip(Open, 1.5f);
        c.Event(0f, "rattle").Event(pop, "burst").Event(1.3f, "opened");

        c.Fade("Hint", 0f, 1f).Fade("Hint", 0.12f, 0f);
        c.Fade("Inside", pop - 0.01f, 0f).Fade("Inside", pop, 1f);
        c.Fade("Hand", 0f, 1f).Fade("Hand", 0.1f, 0f).Scale("Hand", 0f, 0.88f).Scale("Hand", 0.1f, 1.2f);
        c.Fade("Title", 0f, 1f).Fade("Title", 0.2f, 0f).Scale("Title", 0f, 1f).Scale("Title", 0.2f, 1.2f);

        c.Scale("Box", 0f, 1f).Scale("Box", 0.12f, new Vector2(1.15f, 0.84f), Ease.OutQuad);
        c.Rotate("Box", 0.12f, 0f).Move("Box", 0.12f, Vector2.Zero).Move("Lid", 0.12f, Vector2.Zero);
        for (int i = 0; i < 8; i++)
        {
            // Harder and harder, as if something pushed from inside.
            float at = 0.15f + 0.06f * i;
            float side = i % 2 == 0 ? -1f : 1f;
            float strength = 1f + i / 7f;
            c.Rotate("Box", at, side * 4.5f * strength, Ease.OutQuad)
                .Move("Box", at, new Vector2(side * 7f * strength, 0), Ease.OutQuad)
                .Move("Lid", at, new Vector2(0, i % 2 == 0 ? -10f * strength : 0f), Ease.OutQuad)
                .Scale("Box", at, i % 2 == 0 ? new Vector2(1.06f, 0.95f) : new Vector2(0.97f, 1.04f));
        }
        c.Rotate("Box", 0.62f, 0f).Move("Box", 0.62f, Vector2.Zero).Move("Lid", 0.62f, Vector2.Zero);
        c.Scale("Box", 0.62f, 1f).Scale("Box", 0.69f, new Vector2(1.3f, 0.72f), Ease.OutQuad).Scale("Box", 0.78f, new Vector2(0.88f, 1.16f), Ease.OutQuad)
            .Scale("Box", 0.9f, new Vector2(1.05f, 0.96f), Ease.InOutSine).Scale("Box", 1.0f, 1f, Ease.InOutSine)
            .Scale("Box", 1.1f, 1.08f, Ease.OutQuad).Scale("Box", 1.35f, 0.6f, Ease.InBack);
        c.Move("Box", 0.78f, new Vector2(0, -26), Ease.OutQuad).Move("Box", 0.92f, Vector2.Zero, Ease.InQuad);
        c.Fade("Box", 1.05f, 1f).Fade("Box", 1.35f, 0f);

        // The lid flies up and off to the right, turning, and fades as it leaves.
        c.Move("Lid", pop, new Vector2(0, -40)).Move("Lid", 1.25f, new Vector2(300, -760), Ease.OutCubic);
        c.Rotate("Lid", 0.62f, 0f).Rotate("Lid", pop, -6f).Rotate("Lid", 1.25f, 48f, Ease.OutCubic);
        c.Scale("Lid", pop, 1f).Scale("Lid", 0.8f, 1.12f, Ease.OutQuad).Scale("Lid", 1.25f, 0.9f);
        c.Fade("Lid", 1.0f, 1f).Fade("Lid", 1.25f, 0f);
        c.Rotate("Bow", pop, 0f).Rotate("Bow", 1.25f, 130f, Ease.OutCubic);

        c.Fade("Burst", 0f, 0f).Fade("Burst", pop - 0.02f, 0f).Fade("Burst", pop + 0.06f, 1f).Fade("Burst", 1.45f, 0f, Ease.InQuad);
        c.Scale("Burst", pop - 0.02f, 0.2f).Scale("Burst", 1.45f, 1.7f, Ease.OutCubic).Rotate("Burst", pop, 0f).Rotate("Burst", 1.45f, 50f, Ease.OutCubic);
        c.Scale("Glow", 0f, 1f).Scale("Glow", 0.62f, 0.8f, Ease.InQuad).Scale("Glow", 1.0f, 3.2f, Ease.OutCubic);
        c.Fade("Glow", pop, 1f).Fade("Glow", 1.3f, 0f, Ease.InQuad);
        c.Rotate("Rays", 0f, 0f).Rotate("Rays", 1.5f, 40f).Scale("Rays", pop, 1f).Scale("Rays", 0.85f, 1.35f, Ease.OutQuad).Scale("Rays", 1.5f, 1.5f);
        c.Fade("Rays", pop, 1f).Fade("Rays", 1.45f, 0f);
        c.Scale("Shadow", 0f, 1f).Scale("Shadow", 0.69f, new Vector2(1.3f, 1f), Ease.OutQuad).Scale("Shadow", 0.9f, 1f).Scale("Shadow", 1.35f, 0.4f);
        c.Fade("Shadow", 1.05f, 1f).Fade("Shadow", 1.35f, 0f);

        for (int i = 0; i < StarCount; i++)
        {
            string star = "Star " + i;
            var (place, _) = StarPlace(i);
            var outward = Vector2.Normalize(place - BoxMiddle) * (480f + 60f * (i % 3));
            c.Move(star, pop, Vector2.Zero).Move(star, 1.3f, outward, Ease.OutCubic);
            c.Scale(star, pop, 1f).Scale(star, 0.85f, 1.6f, Ease.OutQuad).Scale(star, 1.3f, 0.6f);
            c.Rotate(star, pop, 0f).Rotate(star, 1.3f, i % 2 == 0 ? 220f : -220f, Ease.OutCubic);
            c.Fade(star, 1.0f, 1f).Fade(star, 1.3f, 0f);
        }
        // The end screen shows again, dimmed, under the coin flight that follows.
        c.Fade("Dim", 1.0f, 1f).Fade("Dim", 1.5f, 0.55f);
        return c;
    }
}
