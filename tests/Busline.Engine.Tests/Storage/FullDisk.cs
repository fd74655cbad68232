/*
 * Wraps a stream so that a test can make its writes fail and then work again. Each wrapper refers
 * back to the FullDisk that made it and looks at Full on each write, so changing the flag acts at
 * once on streams already handed out.
 */
namespace Busline.Engine.Tests.Storage;

/// <summary>Writes fail as on a full disk while <see cref="Full"/> holds.</summary>
internal sealed class FullDisk
{
    public bool Full { get; set; } = true;

    public Stream Wrap(Stream inner) => new Failing(inner, this);

    private sealed class Failing(Stream inner, FullDisk disk) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => inner.SetLength(value);

        /// <summary>
        /// The check comes before the inner write, so a failing call leaves no part of its bytes
        /// behind.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (disk.Full) throw new IOException("No space left on device", 28);
            inner.Write(buffer, offset, count);
        }

        /// <summary>
        /// Passes the span straight on; Stream's own version would first copy it into an array and
        /// call the other overload.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (disk.Full) throw new IOException("No space left on device", 28);
            inner.Write(buffer);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
