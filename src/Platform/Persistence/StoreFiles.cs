namespace Corvane.Platform.Persistence;

/// <summary>
/// The disk steps of the preferences' safe replace, one each, so that tests can fail a step or follow what reached the
/// disk. May be called from the store's writer thread.
/// </summary>
internal class StoreFiles
{
    public static readonly StoreFiles Disk = new();

    /// <summary>
    /// The safe replace of <paramref name="path"/> by <paramref name="bytes"/>: a fresh temporary file beside it (a
    /// stale one, or anything planted there, is removed first and never written through), flushed to disk, renamed
    /// over the file, then the folder synced so that the rename itself survives a power cut. A kill or a power cut at
    /// any point leaves the old file or the new one. A failed write removes its temporary file and throws.
    /// </summary>
    /// <exception cref="IOException">A step failed; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public void ReplaceWhole(string path, ReadOnlySpan<byte> bytes)
    {
        var (tmp, folder) = NamesOf(path);
        try
        {
            // Made again if it went away; asking first spares the folder object a save would otherwise make.
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            Delete(tmp);
            using (var stream = CreateNew(tmp))
            {
                stream.Write(bytes);
                FlushToDisk(stream);
            }
            Replace(tmp, path);
            SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { Delete(tmp); } catch (Exception ignored) when (ignored is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    // A store writes one file again and again: its names are worked out once. Shared by threads, so swapped whole.
    private sealed record Names(string Path, string Tmp, string Folder);

    private volatile Names? names;

    private (string Tmp, string Folder) NamesOf(string path)
    {
        var known = names;
        if (known is null || !ReferenceEquals(known.Path, path))
            names = known = new Names(path, path + ".tmp", System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        return (known.Tmp, known.Folder);
    }

    /// <summary>A fresh file; throws when anything is already at <paramref name="path"/>.</summary>
    public virtual Stream CreateNew(string path) => SafeFiles.CreateNew(path);

    public virtual void FlushToDisk(Stream stream) => ((FileStream)stream).Flush(flushToDisk: true);

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/> in one step.</summary>
    public virtual void Replace(string source, string target) => File.Move(source, target, overwrite: true);

    public virtual void SyncFolder(string folder) => SafeFiles.SyncFolder(folder);

    /// <summary>Removes a file or a link (never what a link points at); nothing when absent.</summary>
    public virtual void Delete(string path) => File.Delete(path);
}
