/*
 * Holds a video in memory and turns it into bytes and back. ToBytes and Save both go through
 * Write, while Load checks a file's size and hands its bytes to Read, which parses fields in the
 * order Write puts them out. Read ends in the constructor, so a parsed clip and one built in code
 * meet the same bounds on rate, size and frame count. A change of layout has to be made in Write
 * and Read together, and in the size sum of SharedVideoLimits.Shareable if the bytes around a
 * frame change.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Qv.Shared.IO;

namespace Qv.Backend.Video;

/// <summary>A clip refused on reading: damaged, cut short or beyond the bounds a clip may have.</summary>
public sealed class VideoClipException(string message) : Exception(message);

/// <summary>
/// A recorded or drawn video: its frame rate and size, its metadata, and its frames as PNG pictures.
/// On disk: "QVCLIP1\n", the frame rate (float), width and height (int), the metadata as JSON with
/// its length, the frame count, then each frame with its length; little-endian throughout.
/// </summary>
public sealed class VideoClip
{
    public const string Extension = ".qvclip";
    static readonly byte[] Magic = "QVCLIP1\n"u8.ToArray();

    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>
    /// 3600 frames, which is a minute at sixty a second or two minutes at thirty.
    /// </summary>
    public const int MaxFrames = 60 * 60;
    public const int MaxSide = 4096;
    public const int MaxMetadataBytes = 16 * 1024;

    /// <summary>
    /// Keeps the metadata and frame list it is given without copying them, so a caller that alters
    /// them later alters the clip. The frames' contents are not looked at here; only Read checks
    /// that they are pictures of the clip's size.
    /// </summary>
    public VideoClip(float frameRate, int width, int height, IReadOnlyDictionary<string, string>? metadata, IReadOnlyList<byte[]> frames)
    {
        // Written as a negated range so that NaN is refused too: comparisons with NaN are false,
        // so a plain "below or above" test would let it through.
        if (!(frameRate > 0f && frameRate <= 240f))
            throw new VideoClipException($"a clip's frame rate {frameRate} is not between 0 and 240");
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            throw new VideoClipException($"a clip of {width}x{height} is not between 1 and {MaxSide} a side");
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count > MaxFrames)
            throw new VideoClipException($"a clip of {frames.Count} frames is over the {MaxFrames} allowed");
        FrameRate = frameRate;
        Width = width;
        Height = height;
        Metadata = metadata ?? new Dictionary<string, string>();
        Frames = frames;
    }

    public float FrameRate { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyDictionary<string, string> Metadata { get; }
    public IReadOnlyList<byte[]> Frames { get; }
    /// <summary>
    /// 90 frames at 30 a second give 3; a clip without frames gives 0. The constructor keeps the
    /// rate above zero, so the division is sound.
    /// </summary>
    public float Seconds => Frames.Count / FrameRate;

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        Write(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Without frames and with empty metadata ("{}", 2 bytes) this writes 8 + 4 + 4 + 4 + 4 + 2 + 4
    /// = 30 bytes; each frame adds its own length plus 4.
    /// </summary>
    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> word = stackalloc byte[4];
        stream.Write(Magic);
        BinaryPrimitives.WriteSingleLittleEndian(word, FrameRate);
        stream.Write(word);
        WriteInt(stream, Width);
        WriteInt(stream, Height);
        byte[] metadata = JsonSerializer.SerializeToUtf8Bytes(Metadata);
        // Read refuses metadata above the same bound, so a clip that could not be read back is
        // stopped here. Save has the bytes built in memory first, so this throws before the file
        // is touched.
        if (metadata.Length > MaxMetadataBytes)
            throw new VideoClipException($"a clip's metadata of {metadata.Length} bytes is over the {MaxMetadataBytes} allowed");
        WriteInt(stream, metadata.Length);
        stream.Write(metadata);
        WriteInt(stream, Frames.Count);
        foreach (byte[] frame in Frames)
        {
            WriteInt(stream, frame.Length);
            stream.Write(frame);
        }
    }

    /// <summary>Writes the clip whole to <paramref name="path"/> through a temporary file, so a crash leaves no torn clip.</summary>
    public void Save(string path) => DataFiles.WriteAllBytesAtomic(path, ToBytes());

    public static VideoClip Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
            throw new VideoClipException("no clip at " + path);
        // Tested on the file's length before its bytes are read, so an oversized file is never
        // loaded into memory.
        if (info.Length > MaxFileBytes)
            throw new VideoClipException($"the clip {path} of {info.Length} bytes is over the {MaxFileBytes} allowed");
        return Read(File.ReadAllBytes(path));
    }

    /// <summary>Reads a clip, refusing one that is damaged, cut short or out of bounds; each frame must be a PNG of the clip's size.</summary>
    public static VideoClip Read(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxFileBytes)
            throw new VideoClipException($"a clip of {data.Length} bytes is over the {MaxFileBytes} allowed");
        int at = 0;
        // Cuts the next count bytes and moves the offset past them, only after the bounds test, so
        // the message names where the missing part starts. The data comes in as a parameter
        // because a local function cannot capture a span.
        ReadOnlySpan<byte> Take(ReadOnlySpan<byte> all, int count, string what, ref int offset)
        {
            if (count < 0 || offset + count > all.Length)
                throw new VideoClipException($"the clip is cut short in its {what} at byte {offset}");
            ReadOnlySpan<byte> part = all.Slice(offset, count);
            offset += count;
            return part;
        }
        if (!Take(data, Magic.Length, "header", ref at).SequenceEqual(Magic))
            throw new VideoClipException("not a clip: its header is wrong");
        float rate = BinaryPrimitives.ReadSingleLittleEndian(Take(data, 4, "frame rate", ref at));
        int width = BinaryPrimitives.ReadInt32LittleEndian(Take(data, 4, "size", ref at));
        int height = BinaryPrimitives.ReadInt32LittleEndian(Take(data, 4, "size", ref at));
        int metadataLength = BinaryPrimitives.ReadInt32LittleEndian(Take(data, 4, "metadata", ref at));
        // Only the upper bound is tested here; a negative length is refused by Take.
        if (metadataLength > MaxMetadataBytes)
            throw new VideoClipException($"a clip's metadata of {metadataLength} bytes is over the {MaxMetadataBytes} allowed");
        Dictionary<string, string>? metadata;
        try
        {
            // The JSON text "null" deserializes to null, which the constructor turns into an empty
            // dictionary.
            metadata = JsonSerializer.Deserialize<Dictionary<string, string>>(Take(data, metadataLength, "metadata", ref at));
        }
        catch (JsonException e)
        {
            throw new VideoClipException("the clip's metadata is damaged: " + e.Message);
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(Take(data, 4, "frame count", ref at));
        // Has to come before the list is made, since the count sets its capacity: a damaged count
        // would otherwise throw another exception or reserve far too much memory.
        if (count < 0 || count > MaxFrames)
            throw new VideoClipException($"a clip of {count} frames is not between 0 and {MaxFrames}");
        var frames = new List<byte[]>(count);
        for (int i = 0; i < count; i++)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(Take(data, 4, "frame " + i, ref at));
            byte[] frame = Take(data, length, "frame " + i, ref at).ToArray();
            (int w, int h) = ReadFrameSize(frame, i);
            if (w != width || h != height)
                throw new VideoClipException($"frame {i} is {w}x{h}, not the clip's {width}x{height}");
            frames.Add(frame);
        }
        // The last frame must end exactly at the end of the data, so a count that is too low is
        // caught instead of silently dropping frames.
        if (at != data.Length)
            throw new VideoClipException($"the clip has {data.Length - at} bytes after its last frame");
        // The rate and the size bounds are tested only now, by the constructor.
        return new VideoClip(rate, width, height, metadata, frames);
    }

    /// <summary>
    /// Takes the size from the PNG's header and turns its InvalidDataException into a
    /// VideoClipException, so that callers of Read can treat a bad picture like other damage.
    /// </summary>
    static (int, int) ReadFrameSize(byte[] frame, int index)
    {
        try
        {
            return PngHeader.ReadSize(frame, "frame " + index);
        }
        catch (InvalidDataException e)
        {
            throw new VideoClipException($"frame {index} is not a picture: {e.Message}");
        }
    }

    static void WriteInt(Stream stream, int value)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(word, value);
        stream.Write(word);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in a rate such as 29.97 whatever the system's
    /// language.
    /// </summary>
    public static string Describe(VideoClip clip) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{clip.Frames.Count} frames of {clip.Width}x{clip.Height} at {clip.FrameRate} a second");
}
