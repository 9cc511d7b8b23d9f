using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Elements;

public enum ArenaAccessoryTags
{
    None = 0,
    Palm = 1,
    PalmBackground = 2,
    PalmBackgroundDriveable = 3,
    Bush = 4,
    BushBackground = 5,
}

public enum SpriteShapeTags
{
    None = 0,
    Ground = 1,
    Accessory = 2,
    Platform = 3,
}

/// <summary>Marks a picture of the arena that a ground style repaints with its palm or bush of this kind.</summary>
public sealed class ArenaAccessoryTag : Component
{
    public ArenaAccessoryTags Tag = ArenaAccessoryTags.None;
}

/// <summary>Marks a piece of the arena whose outline a ground style repaints: ground, accessory or platform.</summary>
public sealed class SpriteShapeTag : Component
{
    public SpriteShapeTags Tag = SpriteShapeTags.None;
}
