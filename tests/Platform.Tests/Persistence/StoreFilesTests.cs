using Corvane.Platform.Persistence;

namespace Corvane.Platform.Tests.Persistence;

/// <summary>The disk's own safe replace, as every save runs it.</summary>
public sealed class StoreFilesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-storefiles-" + Guid.NewGuid().ToString("N"));

    public StoreFilesTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3_000_000)]
    public void A_replace_leaves_exactly_the_new_bytes_and_no_temporary_file(int length)
    {
        string path = Path.Combine(dir, "store.json");
        File.WriteAllText(path, "old contents, longer than some of the new ones");
        var bytes = new byte[length];
        for (int i = 0; i < length; i++) bytes[i] = (byte)(i * 31 + i / 251);

        StoreFiles.Disk.ReplaceWhole(path, bytes);

        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_link_planted_as_the_temporary_file_is_never_written_through()
    {
        string path = Path.Combine(dir, "store.json");
        string victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "keep");
        File.CreateSymbolicLink(path + ".tmp", victim);

        StoreFiles.Disk.ReplaceWhole(path, "new"u8);

        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void The_new_file_is_written_fresh_and_refuses_to_open_what_is_already_there()
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(dir, "fresh");
        Assert.True(SafeFiles.TryWriteNewDurably(path, "one"u8));
        Assert.Throws<IOException>(() => SafeFiles.TryWriteNewDurably(path, "two"u8));
        Assert.Equal("one", File.ReadAllText(path));
    }
}
