using Qv.Client.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>A mission pickup: the player's car takes it once, and the match counts it for the mission.</summary>
public sealed class MissionCollectable : Component, ITriggerListener
{
    bool _taken;

    public void OnTriggerEnter(Collider other)
    {
        if (_taken || other.Object.Transform.Parent is not { } parent)
            return;
        // Car parts hang directly under the car's root; only the player's own car collects.
        if (parent.Object.GetComponent<CarBehavior>() is not { Player: 1 } || BaseScene.instance is not { roundOver: false } scene)
            return;
        _taken = true;
        scene.MissionCollectableTaken(Object);
    }
}
