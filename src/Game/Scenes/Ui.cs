using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Small helpers that build UI objects in code: every element is placed by one anchor point (or stretched), with
/// positions and sizes in canvas units of the 1080×1920 reference, y down.
/// </summary>
public static class Ui
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static Sprite Icon(string name) => IconFactory.For(Engine.Current).Get(name);

    public static GameObject Canvas(string name, int sortOrder)
    {
        var root = new GameObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // Laid out for a portrait phone: the whole layout stays in view in any window.
        canvas.Expand = true;
        return root;
    }

    /// <summary>An empty element placed at <paramref name="anchor"/> (also its pivot).</summary>
    public static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    /// <summary>An empty element covering its parent, less <paramref name="inset"/> on every side.</summary>
    public static GameObject Stretched(Transform parent, string name, float inset = 0)
    {
        var obj = new GameObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-2 * inset);
        return obj;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0)
    {
        var image = Element(parent, name, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Image Picture(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, float size, Color? tint = null)
    {
        var image = Element(parent, name, anchor, position, new Vector2(size)).AddComponent<Image>();
        image.Sprite = Icon(icon);
        image.PreserveAspect = true;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = Element(parent, name, anchor, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RaycastTarget = false;
        label.SpriteSheet = Sprites;
        return label;
    }

    /// <summary>
    /// A rounded button with a darker lip below it, an optional icon and an optional caption. Its first child,
    /// "Visual", holds everything drawn, so that punching it moves the whole face.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string? caption = null, string? icon = null, float fontSize = 56)
    {
        var root = Element(parent, name, anchor, position, size);
        var visual = Stretched(root.Transform, "Visual").Transform;
        float radius = Math.Min(size.Y * 0.3f, 48);
        Panel(visual, "Lip", Top, new Vector2(0, 12), size, Shade(color, 0.7f), radius);
        var face = Panel(visual, "Face", Center, Vector2.Zero, size, color, radius);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.9f;
        if (icon is not null)
        {
            float iconSize = size.Y * 0.62f;
            float x = caption is null ? 0 : -size.X / 2 + iconSize * 0.5f + 28;
            Picture(visual, "Icon", icon, Center, new Vector2(x, 0), iconSize);
        }
        if (caption is not null)
        {
            float left = icon is null ? 0 : size.Y * 0.6f;
            Text(visual, "Caption", caption, Center, new Vector2(left / 2, 0), new Vector2(size.X - left - 24, size.Y), fontSize);
        }
        return button;
    }

    /// <summary>
    /// The coin balance: a rounded pill with the coin icon and the player's coins, kept current by a
    /// <see cref="CoinsSubscriber"/>; <paramref name="height"/> sets its size (110 is the menu's counter).
    /// </summary>
    public static Image CoinsPill(Transform parent, string name, Vector2 position, Color color, float height = 110)
    {
        float k = height / 110f;
        var pill = Panel(parent, name, TopLeft, position, new Vector2(340, 110) * k, color, 55 * k);
        pill.RaycastTarget = false;
        Picture(pill.Transform, "Coin Icon", "coin", Left, new Vector2(8, 0) * k, 100 * k);
        var coins = Text(pill.Transform, "Coins", "0", Left, new Vector2(120, 0) * k, new Vector2(210, 100) * k, 64 * k, Color.White, TextAnchor.MiddleLeft);
        coins.GameObject.AddComponent(new CoinsSubscriber { textCoins = coins });
        return pill;
    }

    /// <summary>A square icon button of the menu's side columns with its caption under it, <paramref name="y"/> from the column's top.</summary>
    public static Button SideButton(Transform column, string name, string icon, string caption, float y)
    {
        var button = Button(column, name, Top, new Vector2(0, y), new Vector2(150, 150), Color.FromHex("#FFFFFF"), icon: icon);
        // The caption sits on a dark pill across the button's foot, readable over sky and stands alike.
        var pill = Panel(button.Transform.Find("Visual")!, "Caption Pill", Bottom, new Vector2(0, 30), new Vector2(190, 60), Ink.WithAlpha(0.85f), 30);
        pill.RaycastTarget = false;
        // 42 units stay readable (14 px) in the smallest window the layout fits, 480x640.
        Text(pill.Transform, "Caption", caption, Center, Vector2.Zero, new Vector2(186, 58), 42, Color.White);
        return button;
    }

    /// <summary>Icons shown inline by labels: 0 coin, 1 heart, 2 bolt, 3 star; one sheet per engine.</summary>
    public static SpriteSheet Sprites => Engine.Current.GetService(static engine =>
    {
        var icons = IconFactory.For(engine);
        return new SpriteSheet(icons.Get("coin"), icons.Get("heart"), icons.Get("bolt"), icons.Get("star"));
    });

    // The game's palette, shared by every screen.
    public static readonly Color Ink = Color.FromHex("#2D2646");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color Violet = Color.FromHex("#6C5CE7");
    public static readonly Color Green = Color.FromHex("#3DDC71");

    /// <summary>The shadow under light HUD texts over the 3D view, so they read on every sky and on a pale bar.</summary>
    public static readonly Color TextShadow = Ink.WithAlpha(0.6f);

    public static Color Shade(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);
}
