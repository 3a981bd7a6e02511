namespace Corvane.Platform.UI;

/// <summary>
/// The words and runs labels split their texts into, kept once per content: a screen that shows "Level 12" again, or
/// a reward it showed before, lays it out without new strings. Bounded, so that ever-new numbers cannot grow it without
/// end; past the bound, a new word is a new string as before.
/// </summary>
internal static class TextInterner
{
    internal const int MaxEntries = 2048;
    internal const int MaxLength = 48;

    // Layout runs on whichever thread draws or measures the label; each thread keeps its own table.
    [ThreadStatic] private static Dictionary<string, string>? table;

    public static string Of(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return "";
        if (text.Length > MaxLength) return new string(text);
        table ??= new Dictionary<string, string>(64, StringComparer.Ordinal);
        var lookup = table.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out string? known)) return known;
        string made = new(text);
        if (table.Count < MaxEntries) table[made] = made;
        return made;
    }
}
