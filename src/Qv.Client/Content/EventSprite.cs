using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>The picture of an event's game mode under the sprite id the event names.</summary>
public sealed class EventSprite
{
    public string eventSpriteId = "";
    public Sprite? gameModeSprite;
}
