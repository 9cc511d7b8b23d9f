namespace Qv.Client.Arena;

/// <summary>How an arena is mirrored when a round plays it mirrored.</summary>
public enum LevelMirroringType
{
    None = 0,
    Rotate = 1,
    Manual = 2,
}
