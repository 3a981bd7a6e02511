using System.Globalization;

namespace Olvenmark.Utilities;

/// <summary>Cached decimal texts of small non-negative numbers, so counters that change every tap allocate nothing.</summary>
public static class NumberText
{
    private const int Cached = 10_000;
    private static readonly string?[] texts = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
