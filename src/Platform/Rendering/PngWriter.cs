/*
 * Encodes packed pixel bytes as a PNG: the signature, then an IHDR, a single IDAT and an IEND
 * chunk. The path overload creates the folder and file, then hands over to the stream overload,
 * which compresses the rows in memory and frames each part through Chunk. Chunk checksums with
 * Crc, which looks bytes up in the table BuildCrc fills once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ruckmoor.Platform.Rendering;

/// <summary>Writes 8-bit RGB or RGBA PNG files (rows from the top).</summary>
public static class PngWriter
{
    static readonly uint[] crcTable = BuildCrc();

    public static void Write(string path, int width, int height, byte[] data, int channels)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        Write(file, width, height, data, channels);
    }

    public static void Write(Stream output, int width, int height, byte[] data, int channels)
    {
        if (channels is not (3 or 4)) throw new ArgumentException("PNG channels must be 3 or 4.");
        output.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // Colour type 2 is RGB and 6 is RGBA; the three bytes after it stay 0, meaning deflate,
        // standard filtering and no interlacing.
        header[9] = (byte)(channels == 3 ? 2 : 6);
        Chunk(output, "IHDR", header);

        // Compressed in memory first because a chunk's length precedes its body. Disposing the
        // ZLibStream before ToArray writes out the last block and checksum.
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * channels;
            var row = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                row[0] = 0; // no filter
                Buffer.BlockCopy(data, y * stride, row, 1, stride);
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", compressed.ToArray());
        Chunk(output, "IEND", Array.Empty<byte>());
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The CRC covers type and body but not the length; the nested call carries the running
        // value on, so the final inversion happens once.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
