using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Elements;

/// <summary>Marks the root of a foreground effect template (rain, sparks, fog) with the key the content registry files it under.</summary>
public sealed class ArenaForeground : Component
{
    public ArenaForeGroundID _arenaForegroundID = ArenaForeGroundID.None;

    public ArenaForeGroundID ArenaForegroundID => _arenaForegroundID;
}
