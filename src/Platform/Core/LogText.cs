using System.Globalization;
using System.Text;

namespace Corvane.Platform.Core;

/// <summary>Makes text from outside the game safe to write into the log.</summary>
public static class LogText
{
    /// <summary>
    /// Text received from outside (a server reply, a stored value) made fit for one log line: backslashes, line breaks,
    /// other control and direction characters escaped, and cut after <paramref name="maxLength"/> characters with the
    /// full length named. Null gives an empty string.
    /// </summary>
    public static string Quote(string? text, int maxLength = 80)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var quoted = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        int shown = Math.Min(text.Length, maxLength);
        // Never cut a surrogate pair in two.
        if (shown < text.Length && shown > 0 && char.IsHighSurrogate(text[shown - 1])) shown--;
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\\': quoted.Append(@"\\"); break;
                case '\n': quoted.Append(@"\n"); break;
                case '\r': quoted.Append(@"\r"); break;
                case '\t': quoted.Append(@"\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'))
                        quoted.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else quoted.Append(c);
                    break;
            }
        }
        if (shown < text.Length)
            quoted.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" chars)");
        return quoted.ToString();
    }
}
