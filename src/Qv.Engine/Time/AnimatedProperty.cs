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
}
