/*
 * Lays out a dimming backdrop and a card with title, hint, link field and two buttons, then gives
 * a LinkPanel component the pieces it works on, wires the buttons to it and returns it to the
 * caller.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>Builds the small panel that shows a link to copy, over everything of "Main" but the loading cover.</summary>
public static class LinkPanelView
{
    public static LinkPanel Build(Transform canvas)
    {
        var holder = Ui.Stretched(canvas, "Link Panel");
        var root = Ui.Stretched(holder.Transform, "Panel");
        root.AddComponent<Image>().Color = new Color(0.1f, 0.08f, 0.2f, 0.6f);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(900, 620), Ui.Cream, 56).Transform;
        card.GameObject.AddComponent<PopIn>();
        Ui.Text(card, "Title", "RATE CORVANE", Ui.Top, new Vector2(0, 50), new Vector2(700, 110), 76, Ui.Violet);
        Ui.Text(card, "Hint", "Open this link in your browser:", Ui.Top, new Vector2(0, 170), new Vector2(800, 70), 42, Ui.Ink);
        var field = Ui.Panel(card, "Link Field", Ui.Top, new Vector2(0, 250), new Vector2(800, 140), Color.White, 24);
        field.RaycastTarget = false;
        var link = Ui.Text(field.Transform, "Link", "", Ui.Center, Vector2.Zero, new Vector2(770, 130), 38, Ui.Ink, bold: false);
        link.WordWrap = true;
        var copy = Ui.Button(card, "Button Copy", Ui.Bottom, new Vector2(0, -50), new Vector2(440, 140), Ui.Green, "COPY", fontSize: 60);
        // Relies on the hierarchy Ui.Button builds: a first child with a "Caption" under it. If
        // that changes, Find gives null and the build throws here.
        var caption = copy.Transform.GetChild(0).Find("Caption")!.GameObject.GetComponent<Label>()!;
        var close = Ui.Button(card, "Button Close", Ui.TopRight, new Vector2(40, -40), new Vector2(130, 130), Color.FromHex("#FF6B6B"), icon: "close");

        // The component sits on the holder, not on the root it receives, so switching the root off
        // leaves the component's own object active. The link text starts empty.
        var panel = holder.AddComponent(new LinkPanel { panel = root, textLink = link, textCopy = caption });
        copy.OnClick.AddListener(panel.Copy);
        close.OnClick.AddListener(panel.Close);
        return panel;
    }
}
