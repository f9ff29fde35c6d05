using System.Buffers.Binary;

namespace Platform.Core;

/// <summary>
/// Reads a SQLite write-ahead log the way SQLite does when it opens one, to tell whether all of it will
/// be applied. Frames left over from before a checkpoint carry the old salt and are no loss; a frame
/// that carries the log's own salt but fails its checksum is damage, and SQLite stops there.
/// </summary>
public static class WalCheck
{
    const int HeaderSize = 32, FrameHeaderSize = 24;

    /// <summary>Null when the log at <paramref name="walPath"/> is absent, empty or applies whole; else what is wrong, as a phrase.</summary>
    public static string Problem(string walPath)
    {
        if (RegularFile.Problem(walPath) != null) return null;
        using var f = new FileStream(walPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
        long length = f.Length;
        if (length == 0) return null;
        var header = new byte[HeaderSize];
        if (length < HeaderSize || f.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
            return $"it is {length} bytes long, shorter than a log's header";
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic != 0x377f0682 && magic != 0x377f0683) return "its header is not a write-ahead log's";
        bool bigEndian = (magic & 1) != 0;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return $"its header names a page size of {pageSize}";
        uint s0 = 0, s1 = 0;
        Checksum(header.AsSpan(0, 24), bigEndian, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28)))
        {
            // A header that fails its own checksum makes SQLite ignore the whole log.
            return length > HeaderSize ? "its header is damaged, so none of it is applied" : null;
        }
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(16)), salt2 = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(20));
        var frame = new byte[FrameHeaderSize + pageSize];
        long frames = (length - HeaderSize) / frame.Length;
        for (long n = 1; n <= frames; n++)
        {
            if (f.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) < frame.Length) return null;
            var fh = frame.AsSpan(0, FrameHeaderSize);
            if (BinaryPrimitives.ReadUInt32BigEndian(fh.Slice(8)) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(fh.Slice(12)) != salt2)
                return null; // from before the last checkpoint: SQLite has already put those pages in place
            uint c0 = s0, c1 = s1;
            Checksum(fh.Slice(0, 8), bigEndian, ref c0, ref c1);
            Checksum(frame.AsSpan(FrameHeaderSize), bigEndian, ref c0, ref c1);
            if (c0 != BinaryPrimitives.ReadUInt32BigEndian(fh.Slice(16)) || c1 != BinaryPrimitives.ReadUInt32BigEndian(fh.Slice(20)) ||
                BinaryPrimitives.ReadUInt32BigEndian(fh) == 0)
                return $"frame {n} of {frames} is damaged, so it and the {frames - n} after it are not applied";
            s0 = c0; s1 = c1;
        }
        return null;
    }

    static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i)) : BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i));
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i + 4)) : BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i + 4));
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }
}
