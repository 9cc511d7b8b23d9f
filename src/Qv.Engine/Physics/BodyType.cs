namespace Qv.Engine.Physics;

public enum BodyType
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Never moves on its own.</summary>
    Static,
}
