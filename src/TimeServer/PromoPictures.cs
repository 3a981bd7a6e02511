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

    /// <summary>A diagonal two-colour gradient with rings and a band, its colours taken from the key.</summary>
    public static byte[] Draw(string key)
    {
        uint hash = 2166136261;
        foreach (char c in key) hash = (hash ^ c) * 16777619;
        var (r1, g1, b1) = Hue(hash % 360);
        var (r2, g2, b2) = Hue((hash / 360 + 140) % 360);
        var rows = new byte[Size * (1 + Size * 3)];
        int i = 0;
        for (int y = 0; y < Size; y++)
        {
            rows[i++] = 0;
            for (int x = 0; x < Size; x++)
            {
                float t = (x + y) / (2f * (Size - 1));
                float dx = x - Size / 2f, dy = y - Size / 2f;
                int ring = (int)(MathF.Sqrt(dx * dx + dy * dy) / 18);
                bool band = Math.Abs(x - y) < 22;
                float light = band ? 1.35f : ring % 2 == 0 ? 1f : 0.82f;
                rows[i++] = Channel((r1 + (r2 - r1) * t) * light);
                rows[i++] = Channel((g1 + (g2 - g1) * t) * light);
                rows[i++] = Channel((b1 + (b2 - b1) * t) * light);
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
