using System.Buffers.Binary;
using System.Text;

namespace Platform.Core;

/// <summary>
/// Reads the rows of a damaged SQLite file straight from its leaf pages, for when SQLite itself cannot
/// walk the tree to them (a cut-off file, a damaged interior page). Only what decodes exactly is given
/// back: a record whose lengths don't add up, or whose text isn't valid, is passed over. Pages on the
/// free list (old rows) are left out when the list still reads.
/// </summary>
public static class SqlitePages
{
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// Every record on the file's index-leaf pages (where a WITHOUT ROWID table keeps its rows), each as
    /// its column values (null, long, double, string, byte[]). Records that spill onto overflow pages are
    /// passed over.
    /// </summary>
    public static IEnumerable<object[]> IndexLeafRecords(string path, long maxBytes = 256L << 20)
    {
        if (RegularFile.Problem(path) != null) yield break;
        var info = new FileInfo(path);
        if (info.Length < 512 || info.Length > maxBytes) yield break;
        var file = File.ReadAllBytes(path);
        if (!file.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) yield break;
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) yield break;
        int usable = pageSize - file[20];
        int textEncoding = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(56));
        if (usable < 480) yield break;
        int pages = file.Length / pageSize;
        var free = FreePages(file, pageSize, pages);
        int maxLocal = (usable - 12) * 64 / 255 - 23;
        for (int p = 0; p < pages; p++)
        {
            if (free.Contains(p + 1)) continue;
            int start = p * pageSize, head = start + (p == 0 ? 100 : 0);
            if (file[head] != 0x0A) continue;
            int cells = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(head + 3));
            if (head + 8 + 2 * cells > start + usable) continue;
            for (int c = 0; c < cells; c++)
            {
                int at = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(head + 8 + 2 * c));
                var record = Cell(file.AsSpan(start, usable), at, maxLocal, textEncoding);
                if (record != null) yield return record;
            }
        }
    }

    static object[] Cell(ReadOnlySpan<byte> page, int at, int maxLocal, int textEncoding)
    {
        if (at < 8 || at >= page.Length) return null;
        int i = at;
        if (!Varint(page, ref i, out long payload) || payload < 1 || payload > maxLocal || i + payload > page.Length) return null;
        var rec = page.Slice(i, (int)payload);
        int h = 0;
        if (!Varint(rec, ref h, out long headerSize) || headerSize < 1 || headerSize > rec.Length) return null;
        var types = new List<long>();
        while (h < headerSize)
        {
            if (!Varint(rec, ref h, out long t) || t == 10 || t == 11) return null;
            types.Add(t);
        }
        if (h != headerSize) return null;
        int body = (int)headerSize;
        var values = new object[types.Count];
        for (int k = 0; k < types.Count; k++)
        {
            long t = types[k];
            int len = t switch { 0 or 8 or 9 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 or 7 => 8, _ => (int)((t - 12) / 2) };
            if (len < 0 || body + len > rec.Length) return null;
            var v = rec.Slice(body, len);
            try
            {
                values[k] = t switch
                {
                    0 => null,
                    8 => 0L,
                    9 => 1L,
                    7 => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(v)),
                    >= 1 and <= 6 => SignedBigEndian(v),
                    _ when t % 2 == 0 => v.ToArray(),
                    _ => textEncoding switch
                    {
                        2 => new UnicodeEncoding(false, false, true).GetString(v),
                        3 => new UnicodeEncoding(true, false, true).GetString(v),
                        _ => StrictUtf8.GetString(v),
                    },
                };
            }
            catch (ArgumentException) { return null; }
            body += len;
        }
        return body == rec.Length ? values : null;
    }

    static long SignedBigEndian(ReadOnlySpan<byte> v)
    {
        long x = (sbyte)v[0];
        for (int i = 1; i < v.Length; i++) x = (x << 8) | v[i];
        return x;
    }

    static bool Varint(ReadOnlySpan<byte> s, ref int i, out long value)
    {
        value = 0;
        for (int n = 0; n < 9; n++)
        {
            if (i >= s.Length) return false;
            byte b = s[i++];
            if (n == 8) { value = (value << 8) | b; return true; }
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return true;
    }

    static HashSet<int> FreePages(byte[] file, int pageSize, int pages)
    {
        var free = new HashSet<int>();
        int trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(32));
        for (int guard = 0; trunk > 0 && trunk <= pages && guard < pages && free.Add(trunk); guard++)
        {
            var t = file.AsSpan((trunk - 1) * pageSize, pageSize);
            int leaves = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(t.Slice(4)), (uint)(pageSize / 4 - 2));
            for (int k = 0; k < leaves; k++) free.Add((int)BinaryPrimitives.ReadUInt32BigEndian(t.Slice(8 + 4 * k)));
            trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(t);
        }
        return free;
    }
}
