using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Services;

/// <summary>Shows an in-scene advert surface's default picture when it starts, as no advert product fills it in this build.</summary>
public sealed class AdvertyForceDefault : Component
{
    public Sprite? defaultTexture;

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Sprite = defaultTexture;
    }
}
