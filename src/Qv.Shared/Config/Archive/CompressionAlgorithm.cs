namespace Qv.Shared.Config.Archive;

/// <summary>How an archive entry's bytes are stored.</summary>
public enum CompressionAlgorithm : uint
{
    None = 0,

    /// <summary>Raw deflate, without a zlib or gzip header.</summary>
    Deflate = 1,
}
