using Raylib_cs;

namespace Corvane.Platform.Backend;

/// <summary>The window's clipboard; needs the window to be open.</summary>
public static class RaylibClipboard
{
    public static void SetText(string text) => Raylib.SetClipboardText(text);
}
