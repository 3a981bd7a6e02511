using System.Buffers.Binary;
using Corvane.Platform.Audio;

namespace Corvane.Platform.Tests.Audio;

public sealed class WavWriterTests
{
    [Fact]
    public void A_clip_becomes_a_mono_16_bit_pcm_wave_with_its_samples_little_endian()
    {
        var clip = new AudioClip("c", [0, 1, -1, short.MaxValue, short.MinValue], 22050);

        var bytes = WavWriter.ToBytes(clip);
        var s = bytes.AsSpan();

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal((1, 1, 22050, 44100, 2, 16), (
            BinaryPrimitives.ReadInt16LittleEndian(s[20..]), BinaryPrimitives.ReadInt16LittleEndian(s[22..]),
            BinaryPrimitives.ReadInt32LittleEndian(s[24..]), BinaryPrimitives.ReadInt32LittleEndian(s[28..]),
            BinaryPrimitives.ReadInt16LittleEndian(s[32..]), BinaryPrimitives.ReadInt16LittleEndian(s[34..])));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        var samples = new short[5];
        for (int i = 0; i < 5; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(44 + i * 2)..]);
        Assert.Equal(clip.Samples, samples);
    }

    [Fact]
    public void Save_writes_the_same_bytes_to_a_file()
    {
        var clip = new SoundLibrary().Get("click");
        var path = Path.Combine(Path.GetTempPath(), "corvane-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WavWriter.Save(clip, path);
            Assert.Equal(WavWriter.ToBytes(clip), File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
