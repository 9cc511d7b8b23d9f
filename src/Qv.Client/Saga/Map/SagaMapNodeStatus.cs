using System.Collections;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Map;

/// <summary>How a node of the saga map stands for the player.</summary>
public enum SagaMapNodeStatus
{
    Locked = 0,
    Active = 1,
    Cleared = 2,
}

/// <summary>A canvas element of the map that follows a world object and can play its unlock.</summary>
public interface ISagaMapCanvasNode
{
    SceneObject NodeWorldObject { get; }

    /// <summary>A step-by-step routine; the unlock cycle waits for its end.</summary>
    IEnumerator UnlockAnimation();
}
