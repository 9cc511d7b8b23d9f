namespace Qv.Client.Content;

/// <summary>Pieces placed into arenas by id.</summary>
public enum ArenaElementID
{
    None = 0,
    LeftSpikeWall = 1,
    RightSpikeWall = 2,
    SkullSign = 3,
}
