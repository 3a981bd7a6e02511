using System.Numerics;

namespace Corvane.Platform.Backend;

/// <summary>Measures text in the font the backend draws with; sizes in pixels.</summary>
public interface ITextMetrics
{
    Vector2 Measure(string text, float fontSize);

    /// <summary>Measures in the bold face; faces without a bold variant measure the regular one.</summary>
    Vector2 Measure(string text, float fontSize, bool bold) => Measure(text, fontSize);
}

/// <summary>Approximate metrics of a proportional sans font, for headless runs.</summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public Vector2 Measure(string text, float fontSize)
    {
        float width = 0;
        foreach (char c in text) width += c switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or '!' or '\'' or '|' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.85f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.62f,
            _ => 0.56f,
        };
        return new Vector2(width * fontSize, fontSize);
    }
}
