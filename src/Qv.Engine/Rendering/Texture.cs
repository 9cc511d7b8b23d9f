namespace Qv.Engine.Rendering;

/// <summary>
/// A picture a sprite can show: pixels made in memory (generated textures), an image file, or a
/// render texture that a camera draws into. The backend uploads it on first use.
/// </summary>
public class Texture
{
    protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture {name} size {width}x{height} must be positive");
        Width = width;
        Height = height;
        Name = name;
    }

    Texture(Image image, string name) : this(image.Width, image.Height, name) => Source = image;

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>The pixels to upload; null for render textures, whose pixels live on the GPU.</summary>
    public Image? Source { get; }

    /// <summary>Sampled smoothly (bilinear) when true, the default; pixel art wants false.</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>The backend's own object for this texture, made when first drawn.</summary>
    internal object? BackendHandle { get; set; }

    public static Texture FromImage(Image image, string name = "generated")
    {
        ArgumentNullException.ThrowIfNull(image);
        return new Texture(image, name);
    }

    /// <summary>Loads a PNG file.</summary>
    public static Texture Load(string path) => new(Png.Load(path), Path.GetFileNameWithoutExtension(path));

    public override string ToString() => $"{Name} {Width}x{Height}";
}
