using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class LabelTests
{
    // Headless text metrics: 'a' is 0.56 em wide, a space 0.32 em.
    private const float A = 0.56f * 36, Space = 0.32f * 36;

    private static Label MakeLabel(UiFixture ui, string text, float w = 1000, float h = 400)
    {
        var label = ui.Add<Label>("Label", 0, 0, w, h);
        label.FontSize = 36;
        label.SpriteSheet = new SpriteSheet(UiFixture.MakeSprite(20, 10), UiFixture.MakeSprite(10, 10));
        label.Text = text;
        return label;
    }

    /// <summary>Text commands as "text@size", icons as "icon".</summary>
    private static string Describe(DrawList2D list)
    {
        var parts = new List<string>();
        foreach (var c in UiFixture.Commands(list))
            parts.Add(c.Kind == DrawKind.Text ? $"{c.Text}@{c.FontSize:0.##}" : "icon");
        return string.Join("|", parts);
    }

    [Theory]
    [InlineData("Hello world", "Hello world@36")]
    [InlineData("50 <sprite=0>", "50 @36|icon")]
    [InlineData("<sprite=1> 37", "icon| 37@36")]
    [InlineData("<size=75%>Level 3\n<size=100%>Completed!", "Level 3@27|Completed!@36")]
    [InlineData("<size=50>big</size> small", "big@50| small@36")]
    [InlineData("a<br>b", "a@36|b@36")]
    [InlineData("<foo>bar", "<foo>bar@36")]
    [InlineData("x < y", "x < y@36")]
    [InlineData("<color=zzz>t", "<color=zzz>t@36")]
    [InlineData("</color>a", "a@36")]
    [InlineData("<b>bold", "bold@36|bold@36")]
    [InlineData("<sprite=7>x", "x@36")]
    [InlineData("<size=200%>unclosed", "unclosed@72")]
    public void Rich_text_is_split_into_styled_runs(string text, string expected)
    {
        using var ui = new UiFixture();
        MakeLabel(ui, text);

        Assert.Equal(expected, Describe(ui.Draw()));
    }

    [Fact]
    public void Tag_colours_replace_the_label_colour_and_keep_its_fade()
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "<color=#FF000080>r</color>g <color=#00FF00>unclosed");
        label.Color = new Color(0, 0, 1, 0.5f);

        var drawn = UiFixture.Commands(ui.Draw());

        Assert.Equal(["r", "g ", "unclosed"], drawn.Select(c => c.Text!).ToList());
        Assert.Equal(new Color(1, 0, 0, 0.5f * 128 / 255f), drawn[0].Color);
        Assert.Equal(new Color(0, 0, 1, 0.5f), drawn[1].Color);
        Assert.Equal(new Color(0, 1, 0, 0.5f), drawn[2].Color);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0.5f)]
    public void A_shadow_is_drawn_under_each_run_offset_by_its_size_and_fades_with_the_text(bool bold, float alpha)
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "ab <sprite=0><size=72>cd");
        label.Bold = bold;
        label.Color = new Color(1, 1, 1, alpha);
        label.ShadowColor = new Color(0, 0, 0, 0.6f);

        var drawn = UiFixture.Commands(ui.Draw());

        int perRun = bold ? 2 : 1;
        var texts = drawn.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(4 * perRun, texts.Count);
        foreach (int run in new[] { 0, 2 * perRun })
        {
            var (shadow, text) = (texts[run], texts[run + perRun]);
            Assert.Equal(text.Text, shadow.Text);
            Assert.Equal(new Color(0, 0, 0, 0.6f * alpha), shadow.Color);
            Assert.Equal(new Color(1, 1, 1, alpha), text.Color);
            float offset = text.FontSize * Label.ShadowOffset;
            Assert.Equal(text.Rect.X + offset, shadow.Rect.X, 3);
            Assert.Equal(text.Rect.Y + offset, shadow.Rect.Y, 3);
        }
        // Under its own run: each shadow comes before the text it belongs to.
        Assert.Equal(drawn.IndexOf(texts[perRun]) - perRun, drawn.IndexOf(texts[0]));
    }

    [Fact]
    public void Inline_icon_is_drawn_at_the_line_height_after_the_text()
    {
        using var ui = new UiFixture();
        MakeLabel(ui, "a<sprite=0>");

        var drawn = UiFixture.Commands(ui.Draw());

        Assert.Equal(new RectF(A, 0, 72, 36), drawn[1].Rect, new RectComparer());
    }

    [Fact]
    public void Lines_wrap_between_words_at_the_rectangle_width()
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "aaa aaa aaa aaaaaaaa", w: 140);

        var drawn = UiFixture.Commands(ui.Draw());

        // The long word exceeds the width on a line of its own; spaces at the breaks are dropped.
        Assert.Equal(["aaa aaa", "aaa", "aaaaaaaa"], drawn.Select(c => c.Text!).ToList());
        Assert.Equal([0f, 36f, 72f], drawn.Select(c => c.Rect.Y).ToList());
        Assert.Equal(108f, label.PreferredHeight, 3);
        Assert.Equal(17 * A + 3 * Space, label.PreferredWidth, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Alignment_places_each_line_in_the_rectangle(TextAnchor anchor, float fx, float fy)
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "aa\na", w: 200, h: 100);
        label.Alignment = anchor;

        var drawn = UiFixture.Commands(ui.Draw());

        Assert.Equal((200 - 2 * A) * fx, drawn[0].Rect.X, 3);
        Assert.Equal((200 - A) * fx, drawn[1].Rect.X, 3);
        Assert.Equal((100 - 72) * fy, drawn[0].Rect.Y, 3);
    }

    [Fact]
    public void Auto_size_picks_the_largest_whole_size_that_fits_and_truncate_drops_lines_below()
    {
        using var ui = new UiFixture();
        var fit = MakeLabel(ui, "aaaa", w: 100, h: 100);
        fit.AutoSize = true;
        Assert.Equal(44f, fit.ResolvedFontSize);

        // A small line after the first cut one would fit, but text never resumes below a cut.
        var cut = MakeLabel(ui, "a\nb\n<size=200%>c\n<size=10%>d", w: 100, h: 80);
        cut.Overflow = TextOverflow.Truncate;
        fit.Enabled = false;
        Assert.Equal("a@36|b@36", Describe(ui.Draw()));
    }

    [Fact]
    public void Text_sizes_follow_the_canvas_scale_and_layout_is_redone_on_change()
    {
        using var ui = new UiFixture(540, 960);
        var label = MakeLabel(ui, "aaa aaa", w: 140);

        Assert.Equal("aaa aaa@18", Describe(ui.Draw()));
        label.Text = "aaa aaa aaa";
        Assert.Equal("aaa aaa@18|aaa@18", Describe(ui.Draw()));
        Assert.Equal(18f, UiFixture.Commands(ui.Draw())[1].Rect.Y, 3);
    }

    [Fact]
    public void Copied_label_keeps_its_own_layout()
    {
        using var ui = new UiFixture();
        var original = MakeLabel(ui, "one", w: 300, h: 50);
        ui.Draw();
        var copy = GameObject.Instantiate(original, ui.Root);
        copy.RectTransform.AnchoredPosition = new Vector2(0, 100);
        // Both texts change once, so a cache shared with the original would look up to date for the copy.
        original.Text = "uno";
        copy.Text = "two";

        var drawn = UiFixture.Commands(ui.Draw());

        Assert.Equal([("uno", 0f), ("two", 100f)], drawn.Select(c => (c.Text!, c.Rect.Y)).ToList());
    }

    private sealed class RectComparer : IEqualityComparer<RectF>
    {
        public bool Equals(RectF a, RectF b) =>
            MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;

        public int GetHashCode(RectF r) => 0;
    }
}
