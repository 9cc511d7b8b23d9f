using Qv.Client.App;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>On a car body: tells the body's parent when the body enters or leaves water.</summary>
public sealed class BodyBehaviour : Component, ITriggerListener
{
    public const string BodyEnteredWater = "BodyEnteredWater";
    public const string BodyExitedWater = "BodyExitedWater";

    public SceneObject? parentGameobject;
    public int waterLayerMask = GameLayers.Water;

    /// <summary>Raised with the body's parent and <see cref="BodyEnteredWater"/> or <see cref="BodyExitedWater"/>.</summary>
    public event Action<SceneObject, string>? WaterMessage;

    protected override void OnCreate()
    {
        parentGameobject = Transform.Parent?.Object;
        int water = World.Layers.IndexOf("Water");
        if (water >= 0)
            waterLayerMask = water;
    }

    public void OnTriggerEnter(Collider other) => Tell(other, BodyEnteredWater);

    public void OnTriggerExit(Collider other) => Tell(other, BodyExitedWater);

    void Tell(Collider other, string message)
    {
        if (other.Object.Layer == waterLayerMask && parentGameobject != null)
            WaterMessage?.Invoke(parentGameobject, message);
    }
}
