using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Effects;

/// <summary>Draws a car in front of what it drives into: its sprites take the other sprite's order on top of their own.</summary>
public sealed class DynamicZIndex : Component, ITriggerListener
{
    readonly List<SpriteRenderer> _carSprites = [];
    readonly List<int> _baseOrders = [];

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Name == "ufobeam_front" || other.Object.GetComponent<SpriteRenderer>() is not { } otherSprite)
            return;
        SpriteRenderer? own = GetComponent<SpriteRenderer>();
        int a = otherSprite.SortingOrder;
        if (own == null || OwnBaseOrder(own) >= a)
            return;
        CarBehavior? car = Object.GetComponentInParent<CarBehavior>();
        if (car == null)
            return;
        if (_carSprites.Count == 0)
        {
            car.Object.GetComponentsInChildren(_carSprites, includeInactive: true);
            foreach (SpriteRenderer sprite in _carSprites)
                _baseOrders.Add(sprite.SortingOrder);
        }
        // From the orders the car had before its first entry, so entering again does not stack them up.
        for (int i = 0; i < _carSprites.Count; i++)
        {
            if (!_carSprites[i].IsDestroyed)
                _carSprites[i].SortingOrder = _baseOrders[i] + a;
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }

    int OwnBaseOrder(SpriteRenderer own)
    {
        int index = _carSprites.IndexOf(own);
        return index >= 0 ? _baseOrders[index] : own.SortingOrder;
    }
}
