/*
 * Writes images as 8-bit RGBA PNG data and turns PNG data of five colour types back into RGBA
 * pixels. Encoding appends the signature, then the IHDR, IDAT and IEND chunks, each framed and
 * checksummed by one helper that uses a CRC table built once for the type. Decoding walks the
 * chunks first and only gathers their contents; after the walk it inflates the joined IDAT data,
 * undoes the row filters in place and expands each pixel to four bytes. Data it rejects itself
 * raises InvalidDataException, prefixed with the caller's source text.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Qv.Engine.Rendering;

/// <summary>
/// PNG reading and writing for images, render-texture read-backs and screenshots. Reads 8-bit,
/// non-interlaced grey, grey+alpha, RGB, RGBA and palette images, which is what image tools write.
/// </summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Image image)
    {
        using var output = new MemoryStream();
        using var raw = new MemoryStream();
        Encode(image, output, raw);
        return output.ToArray();
    }

    /// <summary>
    /// Writes the PNG of <paramref name="image"/> at the end of <paramref name="output"/>, compressing
    /// through <paramref name="scratch"/> (emptied first); callers that encode many frames keep both
    /// streams, so only the compressor itself is made per picture.
    /// </summary>
    public static void Encode(Image image, MemoryStream output, MemoryStream scratch)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(scratch);
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        // The last three bytes are compression method, filter method and interlacing. They are
        // written out because stackalloc memory need not start as zero.
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR", header);

        // Emptying also brings the position back to the start but keeps the capacity, so a reused
        // scratch stream need not grow again.
        scratch.SetLength(0);
        // The block must close before scratch is read, since disposing the compressor writes its
        // last data and checksum; leaveOpen keeps scratch usable afterwards.
        using (var zlib = new ZLibStream(scratch, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = image.Width * 4;
            for (int y = 0; y < image.Height; y++)
            {
                zlib.WriteByte(0); // no filter
                zlib.Write(image.Pixels, y * stride, stride);
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to Length. It avoids a copy but needs a stream whose buffer is exposed, as
        // one made by the parameterless constructor is.
        WriteChunk(output, "IDAT", scratch.GetBuffer().AsSpan(0, (int)scratch.Length));
        WriteChunk(output, "IEND", []);
    }

    public static void Save(Image image, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The picture is encoded completely before the file call starts, so a failing encode
        // leaves the file at the path untouched.
        Qv.Shared.IO.DataFiles.WriteAllBytesAtomic(path, Encode(image));
    }

    public static Image Load(string path) => Decode(File.ReadAllBytes(path), path);

    /// <summary>The size from the header alone, without inflating the pixels.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> png, string source = "PNG data") =>
        Qv.Shared.IO.PngHeader.ReadSize(png, source);

    public static Image Decode(byte[] png, string source = "PNG data")
    {
        ArgumentNullException.ThrowIfNull(png);
        CheckSignature(png, source);
        // Without an IHDR chunk colorType stays -1, which the switch after the loop rejects.
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var compressed = new MemoryStream();

        int offset = Signature.Length;
        // A chunk takes 12 bytes besides its data: length, type and CRC, four each. A shorter
        // remainder at the end is ignored.
        while (offset + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(png, offset + 4, 4);
            if (length < 0 || offset + 12 + length > png.Length)
                throw new InvalidDataException($"{source}: chunk {type} at offset {offset} runs past the end");
            var data = png.AsSpan(offset + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    colorType = data[9];
                    if (data[8] != 8)
                        throw new InvalidDataException($"{source}: {data[8]}-bit channels are not supported, only 8-bit");
                    if (data[12] != 0)
                        throw new InvalidDataException($"{source}: interlaced images are not supported");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // One zlib stream may be split over several IDAT chunks at any byte, so they are
                // joined before inflating.
                case "IDAT": compressed.Write(data); break;
                // Moving the offset to the end stops the loop; continue skips the advance below.
                case "IEND": offset = png.Length; continue;
            }
            offset += 12 + length;
        }

        // At 8 bits per channel this is also the bytes per pixel; a palette pixel is one index
        // byte.
        int channels = colorType switch
        {
            0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4,
            _ => throw new InvalidDataException($"{source}: colour type {colorType} is not a PNG colour type"),
        };
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"{source}: no image header");
        if (colorType == 3 && palette is null)
            throw new InvalidDataException($"{source}: palette image without a PLTE chunk");

        int stride = width * channels;
        // Each row carries a filter byte in front: a 2x2 RGB image has a stride of 6 and needs 14
        // bytes.
        byte[] raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
            zlib.ReadExactly(raw);

        Unfilter(raw, stride, height, channels, source);
        var image = new Image(width, height);
        byte[] pixels = image.Pixels;
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int s = row + x * channels;
                int d = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0: pixels[d] = pixels[d + 1] = pixels[d + 2] = raw[s]; pixels[d + 3] = 255; break;
                    case 4: pixels[d] = pixels[d + 1] = pixels[d + 2] = raw[s]; pixels[d + 3] = raw[s + 1]; break;
                    case 2: pixels[d] = raw[s]; pixels[d + 1] = raw[s + 1]; pixels[d + 2] = raw[s + 2]; pixels[d + 3] = 255; break;
                    case 6: Buffer.BlockCopy(raw, s, pixels, d, 4); break;
                    case 3:
                        int entry = raw[s];
                        // With a 6-byte palette, entry 1 ends at byte 5 and passes; entry 2 would
                        // end at byte 8 and throws.
                        if (entry * 3 + 2 >= palette!.Length)
                            throw new InvalidDataException($"{source}: palette index {entry} out of range");
                        pixels[d] = palette[entry * 3];
                        pixels[d + 1] = palette[entry * 3 + 1];
                        pixels[d + 2] = palette[entry * 3 + 2];
                        // tRNS may list fewer entries than the palette; those beyond it are
                        // opaque.
                        pixels[d + 3] = paletteAlpha is not null && entry < paletteAlpha.Length ? paletteAlpha[entry] : (byte)255;
                        break;
                }
            }
        }
        return image;
    }

    /// <summary>
    /// Restores the bytes in place, top to bottom and left to right, because each prediction reads
    /// neighbours that must already be restored.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp, string source)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int prev = row - (stride + 1);
            byte filter = raw[row];
            for (int i = 1; i <= stride; i++)
            {
                // Index 0 is the filter byte, so with bpp 4 bytes 1 to 4 have no left neighbour
                // and use 0, while byte 5 uses byte 1.
                int a = i > bpp ? raw[row + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i > bpp ? raw[prev + i - bpp] : 0;
                // The average is taken in int, so 200 and 100 give 150 without wrapping.
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{source}: unknown row filter {filter} in row {y}"),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 is stored as 44.
                raw[row + i] = (byte)(raw[row + i] + predictor);
            }
        }
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For a=50, b=60, c=50
        // the estimate is 60, so b wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void CheckSignature(ReadOnlySpan<byte> png, string source)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException($"{source}: not a PNG file");
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data. The type must have at
    /// least four ASCII characters.
    /// </summary>
    static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
            typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Works on the bare running value, so type and data can be fed in turn; the caller supplies
    /// the all-ones start and the final inversion.
    /// </summary>
    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte value in data)
            crc = CrcTable[(crc ^ value) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Each entry is the effect of one byte's eight bits, lowest first. For 128, seven
            // shifts leave 1 and the eighth yields 0xEDB88320.
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
