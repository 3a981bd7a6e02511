using System.Globalization;

namespace Olvenmark.Utilities;

/// <summary>
/// Decimal texts of small non-negative numbers, all made at the first use, so counters that change every tap (a balance
/// that keeps reaching numbers it never showed) allocate nothing afterwards.
/// </summary>
public static class NumberText
{
    private const int Cached = 10_000;
    private static readonly Lazy<string[]> texts = new(Make);

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return texts.Value[value];
    }

    private static string[] Make()
    {
        var made = new string[Cached];
        for (int i = 0; i < Cached; i++) made[i] = i.ToString(CultureInfo.InvariantCulture);
        return made;
    }
}
