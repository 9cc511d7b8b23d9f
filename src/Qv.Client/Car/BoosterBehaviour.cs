using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>A smart booster: a trigger that pushes a car driving through it in its direction, with its own power.</summary>
public sealed class BoosterBehaviour : Component
{
    public const string ControllerTag = "BoosterController";

    public enum DirectionEnum
    {
        Left = 0,
        Right = 1,
        Both = 2,
    }

    public DirectionEnum direction = DirectionEnum.Left;
    public float power = 300f;

    public bool IsLeft => direction is DirectionEnum.Left or DirectionEnum.Both;

    public bool IsRight => direction is DirectionEnum.Right or DirectionEnum.Both;

    public float Power => power;
}
