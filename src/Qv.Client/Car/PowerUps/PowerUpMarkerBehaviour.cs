using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.PowerUps;

/// <summary>The badge shown on a car that got a power-up.</summary>
public sealed class PowerUpMarkerBehaviour : Component
{
    public SpriteRenderer? _sprite;

    public void SetSprite(Sprite? sprite)
    {
        if (_sprite != null)
            _sprite.Sprite = sprite;
    }
}
