namespace Qv.Engine.Rendering.Raylib;

/// <summary>What ended a GL draw of the window's batches: each is a call with a fixed cost under software GL.</summary>
public enum BatchEnd
{
    /// <summary>A textured quad followed shapes: our batch is drawn before rlgl's takes it.</summary>
    ShapesToQuads,
    /// <summary>A shape followed textured quads: rlgl's batch is drawn before ours takes it.</summary>
    QuadsToShapes,
    /// <summary>A quad of another texture than the one before it.</summary>
    Texture,
    /// <summary>Blending switched (straight, premultiplied, off).</summary>
    Blending,
    /// <summary>A colour offset began, ended or changed.</summary>
    Offset,
    /// <summary>The clip changed, or a large draw was cut into parts around hidden pixels.</summary>
    Clip,
    /// <summary>The batch was full.</summary>
    Full,
    /// <summary>A clear, a view's or the frame's end, a copy of the screen.</summary>
    View,
    /// <summary>Mesh pictures: one made, its page's filter switched, a page freed.</summary>
    Picture,
    /// <summary>Glyphs baked, a texture released, pixels read back.</summary>
    Other,
}

/// <summary>GL draws of one frame, counted by what ended each.</summary>
public sealed class BatchEnds
{
    public static readonly int Kinds = Enum.GetValues<BatchEnd>().Length;

    readonly int[] _counts = new int[Kinds];

    public int Total { get; private set; }

    public int this[BatchEnd end] => _counts[(int)end];

    public void Add(BatchEnd end)
    {
        _counts[(int)end]++;
        Total++;
    }

    public void CopyTo(BatchEnds into)
    {
        ArgumentNullException.ThrowIfNull(into);
        _counts.CopyTo(into._counts, 0);
        into.Total = Total;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Total = 0;
    }
}
