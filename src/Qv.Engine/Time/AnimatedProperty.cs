namespace Qv.Engine.Time;

/// <summary>What a track of a clip moves on its object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,
    /// <summary>Local rotation in degrees.</summary>
    Rotation,
    /// <summary>The alpha of the object's sprite renderer or UI graphic; red, green and blue stay.</summary>
    Alpha,
    /// <summary>Which of the animator's sprites the object's sprite renderer or UI image shows.</summary>
    Sprite,
    /// <summary>
    /// A public float field or property (<see cref="AnimationTrack.Member"/>) of a component
    /// (<see cref="AnimationTrack.Component"/>, its class name) on the object.
    /// </summary>
    ComponentFloat,
}
