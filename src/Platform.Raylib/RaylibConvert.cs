using System.Text;
using Corvane.Platform.Core;
using RlColor = Raylib_cs.Color;

namespace Corvane.Platform.Backend;

/// <summary>Conversions between engine values and Raylib's, and UTF-8 text without a per-call allocation.</summary>
internal static class RaylibConvert
{
    private static byte[] utf8 = new byte[256];

    public static RlColor ToRaylib(this Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The text as null-terminated UTF-8 in a shared buffer, valid until the next call.</summary>
    public static byte[] Utf8(string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < max) utf8 = new byte[Math.Max(max, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }
}
