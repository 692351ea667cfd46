/*
 * Encodes raw RGBA bytes as a PNG in memory, then puts the finished file on disk. Write lays down
 * the signature and hands the header, the compressed rows and an empty end marker, in that order,
 * to Chunk, which frames each with its length and a checksum from Crc. The checksum table is
 * filled once at type initialisation and only read afterwards, so calls share no changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brindlecote.App;

/// <summary>Writes RGBA pixels as a PNG file (no graphics library needed, so it works anywhere).</summary>
internal static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes <paramref name="width"/>×<paramref name="height"/> RGBA pixels, rows from the top, to <paramref name="path"/>.</summary>
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        // Four bytes per pixel: a 2×2 image needs exactly 16. A mismatch throws before the disk is
        // touched.
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, width * height * 4);
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);

        using (var data = new MemoryStream())
        {
            // Disposing this stream writes the end of the compressed data, so it must close before
            // ToArray; leaveOpen keeps the buffer usable.
            using (var zlib = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    zlib.WriteByte(0); // no filter
                    zlib.Write(rgba, y * width * 4, width * 4);
                }
            }

            Chunk(png, "IDAT", data.ToArray());
        }

        Chunk(png, "IEND", []);

        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        // Written beside, then moved over: a desktop never sees half an icon.
        var partial = full + ".partial";
        File.WriteAllBytes(partial, png.ToArray());
        File.Move(partial, full, overwrite: true);
    }

    private static void Chunk(Stream output, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        // The checksum covers type and body but not the length, hence one joined array.
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        output.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Lowest bit first: entry 128 shifts down to 1 in seven steps, and the eighth
                // makes it 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
