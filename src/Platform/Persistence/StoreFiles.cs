namespace Corvane.Platform.Persistence;

/// <summary>
/// The disk steps of the preferences' safe replace, one each, so that tests can fail a step or follow what reached the
/// disk. May be called from the store's writer thread.
/// </summary>
internal class StoreFiles
{
    public static readonly StoreFiles Disk = new();

    /// <summary>A fresh file; throws when anything is already at <paramref name="path"/>.</summary>
    public virtual Stream CreateNew(string path) => SafeFiles.CreateNew(path);

    public virtual void FlushToDisk(Stream stream) => ((FileStream)stream).Flush(flushToDisk: true);

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/> in one step.</summary>
    public virtual void Replace(string source, string target) => File.Move(source, target, overwrite: true);

    public virtual void SyncFolder(string folder) => SafeFiles.SyncFolder(folder);

    /// <summary>Removes a file or a link (never what a link points at); nothing when absent.</summary>
    public virtual void Delete(string path) => File.Delete(path);
}
