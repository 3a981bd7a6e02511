using System.Numerics;
using System.Text;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;

namespace Corvane.Platform.Tests.Backend;

public sealed class ButtonEdgesTests
{
    private static string Edges(InputState input)
    {
        input.BeginFrame();
        var text = new StringBuilder();
        foreach (var e in input.Events)
            if (e.Kind is InputEventKind.PointerDown or InputEventKind.KeyDown or InputEventKind.GamepadButtonDown) text.Append('D');
            else if (e.Kind is InputEventKind.PointerUp or InputEventKind.KeyUp or InputEventKind.GamepadButtonUp) text.Append('U');
        return text.ToString();
    }

    // Held before the poll, presses the poll's queue held, held after it → the events that frame.
    [Theory]
    [InlineData(false, 0, false, "")]
    [InlineData(false, 1, true, "D")]
    [InlineData(false, 1, false, "DU")]
    [InlineData(false, 2, false, "DUDU")]
    [InlineData(false, 2, true, "DUD")]
    [InlineData(true, 0, true, "")]
    [InlineData(true, 0, false, "U")]
    [InlineData(true, 1, true, "UD")]
    [InlineData(true, 1, false, "UDU")]
    [InlineData(false, 0, true, "D")]
    public void A_poll_becomes_presses_and_releases_in_order(bool heldBefore, int presses, bool heldAfter, string expected)
    {
        var pointer = new InputState();
        var key = new InputState();
        var pad = new InputState();
        pad.QueueGamepadConnected(2, "pad");
        pad.BeginFrame();
        var pointerEdges = new ButtonEdges();
        var keyEdges = new ButtonEdges();
        var padEdges = new ButtonEdges();
        if (heldBefore)
        {
            pointerEdges.Sample(1, true, pointer, Vector2.Zero);
            keyEdges.Sample(1, true, key, Vector2.Zero, Key.Space);
            padEdges.SamplePad(1, true, pad, 2, GamepadButton.FaceDown);
            Edges(pointer);
            Edges(key);
            Edges(pad);
        }

        pointerEdges.Sample(presses, heldAfter, pointer, new Vector2(5, 5));
        keyEdges.Sample(presses, heldAfter, key, Vector2.Zero, Key.Space);
        padEdges.SamplePad(presses, heldAfter, pad, 2, GamepadButton.FaceDown);

        Assert.Equal((expected, expected, expected), (Edges(pointer), Edges(key), Edges(pad)));
        Assert.Equal((heldAfter, heldAfter, heldAfter), (pointer.PointerHeld, key.IsKeyDown(Key.Space), pad.IsGamepadButtonDown(2, GamepadButton.FaceDown)));
    }

    [Fact]
    public void Many_polls_in_one_frame_keep_each_tap()
    {
        var input = new InputState();
        var edges = new ButtonEdges();
        // Down in one poll, up in the next, then a tap wholly inside a third.
        edges.Sample(1, true, input, new Vector2(1, 1));
        edges.Sample(0, false, input, new Vector2(1, 1));
        edges.Sample(0, false, input, new Vector2(1, 1));
        edges.Sample(1, false, input, new Vector2(2, 2));

        Assert.Equal("DUDU", Edges(input));
        Assert.Equal(2, input.PressesThisFrame.Count);
    }
}
