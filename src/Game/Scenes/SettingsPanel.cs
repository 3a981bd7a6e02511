/*
 * Lays out the settings card from top to bottom at fixed offsets and wires the buttons that open
 * and close it. Build makes the gear button, a full-screen root with a dimming backdrop, and the
 * card, then lets AddRow, VolumeRow, AddQualityRow and AddControls fill the card. The
 * SettingsManager is added to the root and both click handlers go through its Show. The
 * diagnostics row is left empty here, and DiagnosticsRow later finds it by its path under the
 * root, so the object names are part of the contract.
 */
using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds the settings panel (sound, vibration and colour-blind switches, volumes, the list of controls, and a small
/// diagnostics row for the ad network's debugger) and the gear button that opens it.
/// </summary>
public static class SettingsPanel
{
    private static readonly Color Card = Ui.Cream;
    private static readonly Color Ink = Color.FromHex("#3B3355");
    private static readonly Color On = Color.FromHex("#4CC76A");
    private static readonly Color Off = Color.FromHex("#B9B3C6");
    private static readonly Color Muted = Color.FromHex("#8C86A6");

    /// <summary>
    /// Used both to create the row and to look it up, so the two cannot drift apart; the "Card"
    /// part of the lookup path is a separate literal that has to match the card's name in Build.
    /// </summary>
    private const string DiagnosticsRowName = "Diagnostics Row";

    /// <summary>Adds the panel and its open button under <paramref name="canvas"/>; returns the manager.</summary>
    public static SettingsManager Build(Transform canvas, Transform openButtonParent, Vector2 openButtonAnchor, Vector2 openButtonPosition)
    {
        var open = Ui.Button(openButtonParent, "Button Settings", openButtonAnchor, openButtonPosition, new Vector2(150, 150), Ui.Violet, icon: "gear");

        var root = Ui.Stretched(canvas, "Settings Panel");
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = new Color(0.1f, 0.08f, 0.2f, 0.6f);
        // Every child is placed by a hand-written offset from the card's top, so a new or taller
        // row means moving those below it. The lowest row starts at 1515 and is 110 high, ending
        // at 1625 inside the card's 1660.
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(820, 1660), Card, 56).Transform;
        card.GameObject.AddComponent<PopIn>();
        Ui.Text(card, "Title", "SETTINGS", Ui.Top, new Vector2(0, 50), new Vector2(700, 110), 84, Ink);
        // The switch rows are 140 high and 160 apart, which leaves a gap of 20 between them.
        AddRow<SfxSwitch>(card, "Sound", "sound_on", "sound_off", 190);
        AddRow<VibrationSwitch>(card, "Vibration", "vibration_on", "vibration_off", 350);
        AddRow<ColorBlindSwitch>(card, "Colour-blind", "check", "close", 510, captionSize: 58);
        VolumeSlider.ApplyStored(Engine.Current);
        VolumeRow.Build(card, "Music", AudioChannel.Music, 680, Ink);
        VolumeRow.Build(card, "Effects", AudioChannel.Effects, 820, Ink);
        AddQualityRow(card, canvas, 950);
        AddControls(card, 1100);
        // Below a rule and in a smaller hand than the player's settings: tools for whoever looks into a problem.
        Ui.Panel(card, "Rule", Ui.Top, new Vector2(0, 1490), new Vector2(640, 4), Ink.WithAlpha(0.12f), 2).RaycastTarget = false;
        Ui.Text(card, "Diagnostics Label", "Diagnostics", Ui.TopLeft, new Vector2(90, 1515), new Vector2(300, 110), 42, Muted, TextAnchor.MiddleLeft);
        Ui.Element(card, DiagnosticsRowName, Ui.TopRight, new Vector2(-90, 1515), new Vector2(340, 110));
        var close = Ui.Button(card, "Button Close", Ui.TopRight, new Vector2(40, -40), new Vector2(130, 130), Color.FromHex("#FF6B6B"), icon: "close");

        // The manager gets the root before either handler can run; the handlers capture this same
        // instance, which the caller also receives.
        var manager = root.AddComponent(new SettingsManager { uI = root });
        open.OnClick.AddListener(() => manager.Show(true));
        close.OnClick.AddListener(() => manager.Show(false));
        return manager;
    }

    /// <summary>The diagnostics row of a panel made by <see cref="Build"/>: its controls are placed at the row's right end.</summary>
    public static Transform DiagnosticsRow(SettingsManager manager) => manager.uI.Transform.Find("Card/" + DiagnosticsRowName)!;

    /// <summary>What each key and pad button does: an action, its keys, its gamepad buttons.</summary>
    private static readonly (string Action, string Keys, string Pad)[] Controls =
    [
        ("Tap", "SPACE/CLICK", KeyHint.GamepadText),
        ("Move", "ARROWS", "D-PAD/STICK"),
        ("Press", "ENTER", "A"),
        ("Back", "ESC", "B"),
        ("Pause", "ESC / P", "START"),
    ];

    // Three columns; 44 keeps the smallest window (480x640) at 14 px or more.
    private static void AddControls(Transform card, float y)
    {
        const float RowHeight = 56, Size = 44;
        // The heading is an ordinary row with an empty action, so it shares the column positions
        // of the rows below. From y = 1100 it is followed by the five controls at 1156 to 1380,
        // and the full-screen note lands at 1100 + 56 * 6 + 6 = 1442.
        Row("Controls", ("", "KEYBOARD", "GAMEPAD"), y, Muted, bold: false);
        for (int i = 0; i < Controls.Length; i++) Row(Controls[i].Action, Controls[i], y + RowHeight * (i + 1), Ink, bold: false);
        Ui.Text(card, "Keys Full Screen", "F11 or ALT+ENTER: full screen", Ui.Top, new Vector2(0, y + RowHeight * (Controls.Length + 1) + 6),
            new Vector2(640, RowHeight), Size, Muted, bold: false);

        // Writes one line as three labels. The columns span 90 to 220, 225 to 500 and 500 to 735,
        // so a longer key text has no spare room before the gamepad column.
        void Row(string name, (string Action, string Keys, string Pad) row, float rowY, Color color, bool bold)
        {
            Ui.Text(card, "Control " + name, row.Action, Ui.TopLeft, new Vector2(90, rowY), new Vector2(130, RowHeight), Size, color, TextAnchor.MiddleLeft, bold);
            Ui.Text(card, "Keys " + name, row.Keys, Ui.TopLeft, new Vector2(225, rowY), new Vector2(275, RowHeight), Size, color, TextAnchor.MiddleLeft, bold);
            Ui.Text(card, "Pad " + name, row.Pad, Ui.TopLeft, new Vector2(500, rowY), new Vector2(235, RowHeight), Size, color, TextAnchor.MiddleLeft, bold);
        }
    }

    /// <summary>
    /// Builds a caption and a button carrying two overlaid pills, ON and OFF, then attaches a
    /// TSwitch that holds both. The smaller captionSize is for long captions, which share the same
    /// 400-wide label.
    /// </summary>
    private static void AddRow<TSwitch>(Transform card, string caption, string iconOn, string iconOff, float y, float captionSize = 68) where TSwitch : Component, new()
    {
        Ui.Text(card, caption + " Label", caption, Ui.TopLeft, new Vector2(90, y), new Vector2(400, 140), captionSize, Ink, TextAnchor.MiddleLeft);
        var button = Ui.Button(card, caption + " Switch", Ui.TopRight, new Vector2(-90, y), new Vector2(300, 140), Color.White);
        // Relies on the button's first child being its visual; the pills hang under it rather than
        // under the button itself.
        var visual = button.Transform.GetChild(0);
        var extraOn = Decoration(visual, "On", iconOn, "ON", On);
        var extraOff = Decoration(visual, "Off", iconOff, "OFF", Off);
        var sw = new TSwitch();
        // The fields are set through each concrete type, so a new kind of switch needs a case
        // here; without one it would be attached with neither pill assigned.
        switch (sw)
        {
            case SfxSwitch sfx: sfx.extraOn = extraOn; sfx.extraOff = extraOff; break;
            case VibrationSwitch vibration: vibration.extraOn = extraOn; vibration.extraOff = extraOff; break;
            case ColorBlindSwitch colorBlind: colorBlind.extraOn = extraOn; colorBlind.extraOff = extraOff; break;
        }
        // Attached only now, so the switch already has its pills when it joins the object.
        button.GameObject.AddComponent(sw);
    }

    /// <summary>"Quality" and three buttons, the chosen one filled.</summary>
    /// <remarks>The setting lives beside the panel, on <paramref name="canvas"/>: it applies and measures while the panel is hidden.</remarks>
    private static void AddQualityRow(Transform card, Transform canvas, float y)
    {
        Ui.Text(card, "Quality Label", "Quality", Ui.TopLeft, new Vector2(70, y), new Vector2(190, 140), 48, Ink, TextAnchor.MiddleLeft);
        string[] names = ["LOW", "MEDIUM", "HIGH"];
        float[] widths = [130, 200, 150];
        // These arrays share one index with names, LOW at 0 and HIGH at 2, and the manager
        // receives them in that order.
        var buttons = new Button[names.Length];
        var faces = new Image[names.Length];
        var captions = new Label[names.Length];
        float right = -50;
        // Runs from the last name to the first because the buttons are anchored at the right. HIGH
        // ends 50 from the card's edge, MEDIUM 210 and LOW 420, each step being the width plus a
        // gap of 10. LOW therefore begins at 820 - 420 - 130 = 270, just clear of the label, which
        // ends at 260.
        for (int i = names.Length - 1; i >= 0; i--)
        {
            var size = new Vector2(widths[i], 110);
            // The 15 centres a 110-high button in the 140-high row.
            var button = Ui.Button(card, "Quality " + names[i], Ui.TopRight, new Vector2(right, y + 15), size, Color.White, names[i], fontSize: 44);
            right -= widths[i] + 10;
            buttons[i] = button;
            faces[i] = (Image)button.TargetGraphic!;
            captions[i] = button.GetComponentInChildren<Label>()!;
        }
        new GameObject("Render Quality", canvas).AddComponent(new RenderQualityManager { buttons = buttons, faces = faces, captions = captions });
    }

    /// <summary>
    /// Makes a pill as large as the switch button, so it covers the white face. It takes no presses
    /// itself, leaving them to the button underneath.
    /// </summary>
    private static GameObject Decoration(Transform parent, string name, string icon, string text, Color color)
    {
        var pill = Ui.Panel(parent, name, Ui.Center, Vector2.Zero, new Vector2(300, 140), color, 48);
        pill.RaycastTarget = false;
        Ui.Picture(pill.Transform, "Icon", icon, Ui.Left, new Vector2(30, 0), 96);
        Ui.Text(pill.Transform, "Text", text, Ui.Right, new Vector2(-30, 0), new Vector2(150, 120), 60, Color.White, TextAnchor.MiddleRight);
        return pill.GameObject;
    }
}
