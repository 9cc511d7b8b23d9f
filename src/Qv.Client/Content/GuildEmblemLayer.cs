using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>The pictures of one layer of a crew emblem, by index.</summary>
public sealed class GuildEmblemLayer
{
    public Sprite[] Sprites = Array.Empty<Sprite>();
}
