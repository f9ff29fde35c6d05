/*
 * Renders the icon at several sizes and packs it into three file formats by hand. Png is the base:
 * it turns the pixels into a complete PNG in memory, and Ico and Icns wrap such PNGs in their own
 * headers. Byte order differs by format, big-endian in PNG and ICNS and little-endian in ICO, so
 * the length and size writes are not interchangeable.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using WreckingHour.Content;

namespace Bench;

/// <summary>
/// Writes the game's icon (drawn in code, <see cref="GameIcon"/>) as the files the release folders carry:
/// <c>wrecking-hour.png</c> (256 px, Linux desktop entry), <c>wrecking-hour.ico</c> (Windows) and
/// <c>wrecking-hour.icns</c> (macOS). Used by <c>tools/release</c>.
/// </summary>
public static class IconFiles
{
    [BenchCase("icon", "write the game's icon as PNG, ICO and ICNS into DIR (tools/release uses it)")]
    static void Run(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: icon DIR"); Environment.ExitCode = 2; return; }
        Directory.CreateDirectory(args[0]);
        var stem = Path.Combine(args[0], "wrecking-hour");
        File.WriteAllBytes(stem + ".png", Png(256));
        File.WriteAllBytes(stem + ".ico", Ico(16, 32, 48, 256));
        File.WriteAllBytes(stem + ".icns", Icns());
        Console.WriteLine($"wrote {stem}.png, .ico, .icns");
    }

    /// <summary>The icon at <paramref name="size"/> as a PNG (8-bit RGBA).</summary>
    public static byte[] Png(int size)
    {
        var px = GameIcon.Pixels(size);
        // Each row has one filter byte ahead of its pixels: at size 256 a row takes 1025 bytes and
        // the image 262400.
        var raw = new byte[size * (size * 4 + 1)];
        for (int y = 0; y < size; y++)
        {
            int row = y * (size * 4 + 1);
            raw[row] = 0; // no filter
            // PNG wants the bytes as R, G, B, A, so the little-endian write relies on red being in
            // the lowest byte of each packed pixel.
            for (int x = 0; x < size; x++)
                BinaryPrimitives.WriteUInt32LittleEndian(raw.AsSpan(row + 1 + x * 4), px[y * size + x]);
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that writes the last block and
        // the checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, size);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), size);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone while the CRC covers
    /// type and data, so the empty IEND chunk has length 0 and still takes 12 bytes. The type must
    /// be four ASCII characters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typed));
        s.Write(len);
    }

    /// <summary>
    /// Entry n is the CRC-32 remainder of the single byte n, worked out bit by bit with the
    /// reflected polynomial, so Crc32 can take a whole byte per step.
    /// </summary>
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>A Windows icon holding the sizes given, each stored as a PNG.</summary>
    public static byte[] Ico(params int[] sizes)
    {
        var images = sizes.Select(Png).ToArray();
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
        // Image data starts after the 6-byte header and one 16-byte entry per size: with four
        // sizes, at 6 + 64 = 70.
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            // Width and height are one byte each, and the format reads 0 as 256.
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i])); w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(images[i].Length); w.Write(offset);
            offset += images[i].Length;
        }
        // The images must follow in the order of their entries, because the offsets were summed in
        // that order.
        foreach (var img in images) w.Write(img);
        return s.ToArray();
    }

    /// <summary>A macOS icon: 128, 256 and 512 px, each stored as a PNG.</summary>
    public static byte[] Icns()
    {
        var entries = new (string type, byte[] png)[] { ("ic07", Png(128)), ("ic08", Png(256)), ("ic09", Png(512)) };
        var s = new MemoryStream();
        Span<byte> n = stackalloc byte[4];
        void Tag(string t) { foreach (var ch in t) s.WriteByte((byte)ch); }
        Tag("icns");
        // The lengths in this format include their own 8-byte headers, both here for the whole
        // file and below for each entry.
        BinaryPrimitives.WriteInt32BigEndian(n, 8 + entries.Sum(e => 8 + e.png.Length));
        s.Write(n);
        foreach (var (type, png) in entries)
        {
            Tag(type);
            BinaryPrimitives.WriteInt32BigEndian(n, 8 + png.Length);
            s.Write(n);
            s.Write(png);
        }
        return s.ToArray();
    }
}
