namespace Qv.Engine.Physics;

public enum ContactPhase
{
    /// <summary>The two colliders began to touch during the last physics step.</summary>
    Enter,
    /// <summary>They touched before the last step and still touch after it.</summary>
    Stay,
    /// <summary>They stopped touching (or one of them left the world).</summary>
    Exit,
}
