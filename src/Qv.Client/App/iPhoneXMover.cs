using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Moves its object by a fixed amount on extra-wide screens.</summary>
public sealed class iPhoneXMover : Component
{
    public Vector3 positionToMove;

    protected override void Start()
    {
        var (width, height) = DeviceScreen.Size(World);
        if (DeviceScreen.IsExtraWide(width, height))
            Transform.Position += new Vector2(positionToMove.X, positionToMove.Y);
    }
}
