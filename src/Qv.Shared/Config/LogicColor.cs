/*
 * A four-channel colour that compares and hashes by all of its channels. The 0 to 255 range is a
 * convention for callers, as no code here checks or clamps it.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A colour of 0..255 channels, held by value.</summary>
[MetaSerializable]
public partial struct LogicColor : IEquatable<LogicColor>
{
    [MetaMember(1)] public int Red;
    [MetaMember(2)] public int Green;
    [MetaMember(3)] public int Blue;
    [MetaMember(4)] public int Alpha;

    /// <summary>
    /// Leaving out alpha gives 255, but default(LogicColor) bypasses this constructor and has alpha
    /// 0.
    /// </summary>
    public LogicColor(int red, int green, int blue, int alpha = 255)
    {
        Red = red;
        Green = green;
        Blue = blue;
        Alpha = alpha;
    }

    public readonly bool Equals(LogicColor other) => Red == other.Red && Green == other.Green && Blue == other.Blue && Alpha == other.Alpha;
    public override readonly bool Equals(object? obj) => obj is LogicColor other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Red, Green, Blue, Alpha);
    public override readonly string ToString() => $"LogicColor({Red}, {Green}, {Blue}, {Alpha})";
}
