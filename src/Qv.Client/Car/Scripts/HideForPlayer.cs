using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Hides its object on the cars of one player (by the car, or by the side the object faces).</summary>
public sealed class HideForPlayer : Component
{
    public CarBehavior? _car;
    public int hiddenForPlayer = 1;
    public bool lookParentRotation;

    public void SetCar(CarBehavior? car)
    {
        _car = car;
        if (car != null && car.Player == hiddenForPlayer)
            Object.SetActive(false);
    }

    protected override void Start()
    {
        if (_car != null)
        {
            if (_car.Player == hiddenForPlayer)
                Object.SetActive(false);
            return;
        }
        // Player 1's cars face right (positive scale), player 2's are mirrored.
        Transform judged = lookParentRotation && Transform.Parent != null ? Transform.Parent : Transform;
        float scale = judged.LocalScale.X;
        if ((hiddenForPlayer == 1 && scale > 0f) || (hiddenForPlayer == 2 && scale < 0f))
            Object.SetActive(false);
    }
}
