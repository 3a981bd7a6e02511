using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;

/// <summary>
/// Serves the promotion pictures of the maker's games as PNGs drawn here from the game's key, so the game has real
/// pictures to fetch and cache: GET /MobileGames/promo/{key}.png.
/// </summary>
public static class PromoPictures
{
    public const string PathPrefix = "/MobileGames/promo/";
    public const int Size = 256;

    private static readonly ConcurrentDictionary<string, byte[]> Drawn = new();
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void MapPromoPictures(this WebApplication app) =>
        app.MapGet(PathPrefix + "{file}", (string file) =>
            TryKey(file, out string key) ? Results.Bytes(Drawn.GetOrAdd(key, Draw), "image/png") : Results.NotFound());

    /// <summary>Keys are short lower-case words with digits and underscores, followed by ".png".</summary>
    public static bool TryKey(string file, out string key)
    {
        key = file.EndsWith(".png", StringComparison.Ordinal) ? file[..^4] : "";
        if (key.Length is 0 or > 32) return false;
        foreach (char c in key)
            if (c is not (>= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }

    /// <summary>
    /// A small landscape in the style of a game's key art, its colours and the places of its sun and hills taken from
    /// the key: a sky gradient, a sun with a halo, two rolling hills and a sparkle, in a rounded card on white.
    /// </summary>
    public static byte[] Draw(string key)
    {
        uint hash = 2166136261;
        foreach (char c in key) hash = (hash ^ c) * 16777619;
        var sky = Hue(hash % 360);
        var land = Hue((hash / 360 + 140) % 360);
        var scene = new Scene(sky, land, hash);
        var rows = new byte[Size * (1 + Size * 3)];
        int i = 0;
        for (int y = 0; y < Size; y++)
        {
            rows[i++] = 0;
            for (int x = 0; x < Size; x++)
            {
                // Four samples a pixel keep the edges of the shapes smooth.
                var sum = (0f, 0f, 0f);
                for (int s = 0; s < 4; s++)
                {
                    var (r, g, b) = scene.At(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1));
                    sum = (sum.Item1 + r, sum.Item2 + g, sum.Item3 + b);
                }
                rows[i++] = Channel(sum.Item1 / 4);
                rows[i++] = Channel(sum.Item2 / 4);
                rows[i++] = Channel(sum.Item3 / 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, Size);
        WriteBigEndian(header, 4, Size);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(rows);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte Channel(float value) => (byte)Math.Clamp((int)value, 0, 255);

    private readonly struct Scene((float R, float G, float B) sky, (float R, float G, float B) land, uint hash)
    {
        private const float Corner = 40f;
        private readonly float sunX = 150 + hash % 60, sunY = 56 + hash / 60 % 30, phase = hash / 1800 % 628 / 100f;

        public (float, float, float) At(float x, float y)
        {
            // White outside the rounded card.
            float cx = MathF.Max(0, MathF.Max(Corner - x, x - (Size - Corner))), cy = MathF.Max(0, MathF.Max(Corner - y, y - (Size - Corner)));
            if (cx * cx + cy * cy > Corner * Corner) return (255, 255, 255);
            float t = y / Size;
            var colour = Mix(Lighten(sky, 0.15f), Lighten(sky, 0.75f), t);
            float sun = MathF.Sqrt((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY));
            if (sun < 60) colour = Mix(colour, (255, 244, 200), 0.35f * (1 - sun / 60));
            if (sun < 30) colour = (255, 236, 150);
            if (y > 168 + 16 * MathF.Sin(x * 0.028f + phase)) colour = Mix(land, (255, 255, 255), 0.25f);
            if (y > 200 + 20 * MathF.Sin(x * 0.021f + phase * 1.7f + 1f)) colour = Mix(land, (0, 0, 0), 0.25f);
            // A four-pointed sparkle in the sky's far corner.
            float dx = MathF.Abs(x - (Size - sunX)) / 22, dy = MathF.Abs(y - 62) / 22;
            if (MathF.Sqrt(dx) + MathF.Sqrt(dy) < 1) colour = (255, 255, 255);
            return colour;
        }

        private static (float, float, float) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
            (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

        private static (float, float, float) Lighten((float R, float G, float B) c, float t) => Mix(c, (255, 255, 255), t);
    }

    private static (float, float, float) Hue(uint degrees)
    {
        float h = degrees / 60f, x = 1 - MathF.Abs(h % 2 - 1);
        var (r, g, b) = h switch { < 1 => (1f, x, 0f), < 2 => (x, 1f, 0f), < 3 => (0f, 1f, x), < 4 => (0f, x, 1f), < 5 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return (60 + r * 170, 60 + g * 170, 60 + b * 170);
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        png.Write(head);
        png.Write(data);
        uint crc = 0xFFFFFFFF;
        for (int i = 4; i < 8; i++) crc = CrcTable[(crc ^ head[i]) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        WriteBigEndian(tail, 0, (int)~crc);
        png.Write(tail);
    }

    private static void WriteBigEndian(byte[] buffer, int offset, int value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
