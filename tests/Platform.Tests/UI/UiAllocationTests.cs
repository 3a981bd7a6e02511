using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class UiAllocationTests
{
    private sealed class Counter
    {
        public int Count;
        public void Hit() => Count++;
        public void Set(float _) => Count++;
    }

    [Fact]
    public void Frames_of_a_hundred_element_canvas_allocate_nothing_after_warm_up()
    {
        using var ui = new UiFixture(540, 960);
        var counter = new Counter();
        var sheet = new SpriteSheet(UiFixture.MakeSprite(16, 16));
        var area = ui.Rect("TapArea", 0, 0, 0, 0);
        area.AnchorMax = Vector2.One;
        area.GameObject.AddComponent<TapArea>().OnTap.AddListener(counter.Hit);
        var grid = ui.Rect("Grid", 0, 0, 1080, 1400);
        grid.GameObject.AddComponent<GridLayoutGroup>().CellSize = new Vector2(200, 120);
        grid.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        for (int i = 0; i < 20; i++)
        {
            var tile = new GameObject("Tile" + i, grid.Transform).AddComponent<Image>();
            tile.CornerRadius = 12;
            tile.GameObject.AddComponent<Button>().OnClick.AddListener(counter.Hit);
            var icon = ui.Add<Image>("Icon", 10, 10, 50, 50, tile.Transform);
            icon.Sprite = UiFixture.MakeSprite(32, 32, new Vector4(4, 4, 4, 4));
            var fill = ui.Add<Image>("Fill", 10, 70, 180, 20, tile.Transform);
            fill.FillMethod = i % 2 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
            fill.FillAmount = 0.4f;
            var price = ui.Add<Label>("Price", 70, 10, 120, 50, tile.Transform);
            price.SpriteSheet = sheet;
            price.Text = $"<size=80%>{i * 50}</size> <sprite=0> <color=#FFCC00>coins</color>";
            price.RectTransform.Rotation = i;
        }
        var slider = ui.Add<Image>("Slider", 40, 1500, 1000, 60).GameObject.AddComponent<Slider>();
        slider.FillRect = ui.Rect("SliderFill", 0, 0, 0, 0, slider.Transform);
        slider.OnValueChanged.AddListener(counter.Set);

        var list = new DrawList2D();
        var layer = ui.Host.Engine.DrawLayers[0];
        void Frame(int i)
        {
            var input = ui.Host.Input;
            var p = new Vector2(20 + i % 500, 100 + i % 700);
            if (i % 4 == 0) input.QueuePointerDown(p);
            else if (i % 4 == 2) input.QueuePointerUp(p);
            else input.QueuePointerMove(p);
            ui.Host.Step();
            list.Clear();
            layer.Draw(list, ui.Host.Backend.ScreenSize);
        }
        // The warm-up walks every pointer path the measured frames take, so a first use of a runtime path
        // (a pool's per-thread store, a generic instantiation) lands there whatever ran on this thread before.
        for (int i = 0; i < 160; i++) Frame(i);
        _ = ui.Ui.IsPointerOverUi;

        long allocated = ThreadAllocations.Fewest(3, _ =>
        {
            for (int i = 40; i < 160; i++) Frame(i);
        });

        Assert.True(list.Count > 100, $"only {list.Count} commands drawn");
        Assert.True(counter.Count > 0);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("{0}")]
    [InlineData("x{0}")]
    [InlineData("00:{0:00}:59")]
    public void A_one_word_label_laid_out_again_after_each_change_allocates_nothing_and_draws_its_text(string format)
    {
        using var ui = new UiFixture(540, 960);
        var label = ui.Add<Label>("Counter", 10, 10, 300, 80);
        label.FontSize = 40;
        var texts = new string[200];
        for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
        var list = new DrawList2D();
        var layer = ui.Host.Engine.DrawLayers[0];
        void Frame(int i)
        {
            label.Text = texts[i];
            list.Clear();
            layer.Draw(list, ui.Host.Backend.ScreenSize);
        }
        for (int i = 0; i < 20; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < texts.Length; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var drawn = Assert.Single(UiFixture.Commands(list), c => c.Kind == DrawKind.Text);
        Assert.Equal(texts[^1], drawn.Text);
    }

    [Fact]
    public void A_label_given_each_new_text_from_a_char_buffer_allocates_nothing_and_a_copy_keeps_its_own_text()
    {
        using var ui = new UiFixture(540, 960);
        var label = ui.Add<Label>("Countdown", 10, 10, 300, 80);
        var chars = new char[8];
        var list = new DrawList2D();
        var layer = ui.Host.Engine.DrawLayers[0];
        ReadOnlySpan<char> Clock(int i)
        {
            "00:00:00".CopyTo(chars);
            chars[3] = (char)('0' + i / 600 % 6);
            chars[4] = (char)('0' + i / 60 % 10);
            chars[6] = (char)('0' + i / 10 % 6);
            chars[7] = (char)('0' + i % 10);
            return chars;
        }
        void Draw()
        {
            list.Clear();
            layer.Draw(list, ui.Host.Backend.ScreenSize);
        }
        string Drawn()
        {
            Draw();
            return Assert.Single(UiFixture.Commands(list), c => c.Kind == DrawKind.Text).Text!;
        }
        label.SetText(Clock(1));
        // A copy made from a label with a text of its own must not write into the original's.
        var copy = GameObject.Instantiate(label);
        copy.GameObject.SetActive(false);
        copy.SetText(Clock(5));
        Assert.Equal("00:00:01", Drawn());

        long allocated = 0;
        for (int i = 2; i < 200; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            label.SetText(Clock(i));
            Draw();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(new string(Clock(i)), Assert.Single(UiFixture.Commands(list), c => c.Kind == DrawKind.Text).Text);
        }

        Assert.Equal(0, allocated);
        Assert.Equal("00:03:19", label.Text);
        Assert.Equal("00:00:05", copy.Text);
        // Another length takes a string of its own, once: going back and forth between lengths then allocates nothing.
        label.SetText("1:00");
        Assert.Equal("1:00", Drawn());
        long lengths = GC.GetAllocatedBytesForCurrentThread();
        label.SetText(Clock(7));
        label.SetText("2:00");
        long afterLengths = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal("2:00", Drawn());
        Assert.Equal(0, afterLengths - lengths);
        Assert.Equal("00:00:05", copy.Text);
    }

    [Theory]
    [InlineData("<size=75%>Level {0}\n<size=100%>Completed!", "Level {0}")]
    [InlineData("<sprite=0> {0} <color=#FFCC00>coins</color>", "{0}")]
    [InlineData("<b>{0}</b> <size=50%>{0} of {0}</size>", "{0} of {0}")]
    public void A_tagged_label_showing_a_text_it_showed_before_allocates_nothing_and_draws_its_words(string format, string run)
    {
        using var ui = new UiFixture(540, 960);
        var label = ui.Add<Label>("Result", 10, 10, 500, 300);
        label.SpriteSheet = new SpriteSheet(UiFixture.MakeSprite(16, 16));
        var list = new DrawList2D();
        var layer = ui.Host.Engine.DrawLayers[0];
        int[] values = [7, 12, 99, 100, 536];
        string[] texts = new string[values.Length];
        for (int i = 0; i < values.Length; i++) texts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, values[i]);
        void Frame(int i)
        {
            // Texts made ahead: only the label's parsing and layout are measured.
            label.Text = texts[i];
            list.Clear();
            layer.Draw(list, ui.Host.Backend.ScreenSize);
        }
        for (int i = 0; i < values.Length; i++) Frame(i);

        long allocated = ThreadAllocations.Fewest(3, _ =>
        {
            for (int round = 0; round < 4; round++)
                for (int i = values.Length - 1; i >= 0; i--) Frame(i);
        });

        Assert.Equal(0, allocated);
        Assert.Contains(UiFixture.Commands(list), c => c.Kind == DrawKind.Text
            && c.Text!.Trim() == string.Format(System.Globalization.CultureInfo.InvariantCulture, run, values[0]));
    }

    [Fact]
    public void Moving_the_focus_and_drawing_its_ring_allocate_nothing_after_warm_up()
    {
        using var ui = new UiFixture(540, 960);
        var counter = new Counter();
        var grid = ui.Rect("Grid", 0, 0, 1080, 1400);
        grid.GameObject.AddComponent<GridLayoutGroup>().CellSize = new Vector2(200, 120);
        for (int i = 0; i < 20; i++)
        {
            var tile = new GameObject("Tile" + i, grid.Transform).AddComponent<Image>();
            tile.GameObject.AddComponent<Button>().OnClick.AddListener(counter.Hit);
        }
        var slider = ui.Add<Image>("Slider", 40, 1500, 1000, 60).GameObject.AddComponent<Slider>();
        slider.OnValueChanged.AddListener(counter.Set);
        var input = ui.Host.Input;
        input.QueueGamepadConnected(0, "pad");
        ui.Host.Step();

        var list = new DrawList2D();
        GamepadButton[] moves = [GamepadButton.DpadRight, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.FaceDown, GamepadButton.DpadDown];
        void Frame(int i)
        {
            if (i % 3 == 0) input.QueueGamepadButtonTap(0, moves[i / 3 % moves.Length]);
            if (i % 7 == 0) input.QueueKeyTap(i % 2 == 0 ? Key.Right : Key.Up);
            ui.Host.Step();
            list.Clear();
            var layers = ui.Host.Engine.DrawLayers;
            for (int l = 0; l < layers.Count; l++) layers[l].Draw(list, ui.Host.Backend.ScreenSize);
        }
        for (int i = 0; i < 60; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 60; i < 240; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ui.Ui.Navigation.IsShown);
        Assert.True(counter.Count > 0);
        Assert.Equal(0, allocated);
    }
}
