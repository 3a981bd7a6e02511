namespace Corvane.Platform.Tests.Persistence;

/// <summary>A stream over a real one that shows each write to the test first; the test may cut it short.</summary>
internal sealed class SeamStream(Stream inner, Func<ReadOnlyMemory<byte>, int> allowed) : Stream
{
    public Stream Inner => inner;

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int keep = allowed(buffer.ToArray());
        inner.Write(buffer[..keep]);
        if (keep < buffer.Length)
        {
            inner.Flush();
            throw new IOException("No space left on device");
        }
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Flush() => inner.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
