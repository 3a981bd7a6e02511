using System.Globalization;
using System.Text;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Olvenmark.Utilities;

namespace Vantorel.Games.Corvane;

/// <summary>Saves what a render texture shows as a PNG file in the app's data directory.</summary>
public sealed class RenderTextureToPNG : Component
{
    public RenderTexture renderTexture = null!;
    public string namePrefix = "";
    public bool timeStamp;

    /// <summary>
    /// Writes "{namePrefix}.png", or "{namePrefix}_{UTC time stamp}.png", replacing an existing file. Characters of the
    /// prefix that could leave the data directory (path separators, "..", characters no file name may hold) become "_".
    /// </summary>
    public void ExportPNG()
    {
        var previous = RenderTexture.Active;
        var texture = new Texture2D(renderTexture.Width, renderTexture.Height);
        RenderTexture.Active = renderTexture;
        Array.Copy(RenderTexture.Active.ColorBuffer.Pixels, texture.Pixels, texture.Pixels.Length);
        texture.Apply();
        string stamp = timeStamp ? string.Format(CultureInfo.InvariantCulture, "_{0}", Utils.GetTimeStampAsString()) : "";
        string fileName = string.Format(CultureInfo.InvariantCulture, "{0}{1}.png", SafeFileNamePart(namePrefix), stamp);
        string path = Path.Combine(Engine.Application.DataDirectory, fileName);
        File.WriteAllBytes(path, ImageCodec.EncodePng(texture));
        RenderTexture.Active = previous;
    }

    internal static string SafeFileNamePart(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var invalid = Path.GetInvalidFileNameChars();
        var safe = new StringBuilder(text.Length);
        foreach (char c in text) safe.Append(c == '/' || c == '\\' || Array.IndexOf(invalid, c) >= 0 ? '_' : c);
        string result = safe.ToString();
        while (result.Contains("..", StringComparison.Ordinal)) result = result.Replace("..", "_", StringComparison.Ordinal);
        return result;
    }
}
