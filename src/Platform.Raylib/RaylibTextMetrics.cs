using System.Numerics;

namespace Corvane.Platform.Backend;

/// <summary>Measures text in the very faces the Raylib backend draws with, so that layout matches the picture.</summary>
public sealed class RaylibTextMetrics : ITextMetrics
{
    private readonly RaylibFonts fonts;

    internal RaylibTextMetrics(RaylibFonts fonts) => this.fonts = fonts;

    public Vector2 Measure(string text, float fontSize) => fonts.Measure(text, fontSize, false);

    public Vector2 Measure(string text, float fontSize, bool bold) => fonts.Measure(text, fontSize, bold);
}
