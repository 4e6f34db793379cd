/*
 * Encode builds the whole file in memory: signature, IHDR, a single IDAT with the compressed rows,
 * then IEND. Chunk frames each block with its length, type and checksum, using the table MakeTable
 * fills once. Save creates the target folder if needed and replaces any file already at the path.
 */
using System.IO.Compression;

namespace TowerBlade.Game.Content;

/// <summary>Writes a <see cref="Picture"/> as a PNG file (8-bit RGBA, no filtering), for previews and docs.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeTable();

    public static byte[] Encode(Picture picture)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)picture.Width);
        WriteBigEndian(header, 4, (uint)picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        // The last three header bytes stay zero: deflate compression, the standard filter method
        // and no interlacing.
        Chunk(ms, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, since closing it writes the final data and
            // checksum; leaveOpen keeps raw usable.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = picture.Width * 4;
                for (int y = 0; y < picture.Height; y++)
                {
                    // Each row starts with its filter type; 0 means the bytes follow unchanged.
                    z.WriteByte(0);
                    z.Write(picture.Rgba, y * stride, stride);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static void Save(Picture picture, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(picture));
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        // The checksum covers type and data but not the length.
        foreach (var b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc ^ 0xFFFFFFFFu);
        s.Write(crcBytes);
    }

    private static void WriteBigEndian(byte[] b, int o, uint v)
    {
        // Highest byte first, as PNG requires: 300 becomes 00 00 01 2C.
        b[o] = (byte)(v >> 24);
        b[o + 1] = (byte)(v >> 16);
        b[o + 2] = (byte)(v >> 8);
        b[o + 3] = (byte)v;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit, lowest first, with the reflected CRC-32 polynomial.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
