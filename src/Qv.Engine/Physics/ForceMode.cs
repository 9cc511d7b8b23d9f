namespace Qv.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force acting over the next physics step (mass times units per second squared).</summary>
    Force,
    /// <summary>An instant change of momentum (mass times units per second).</summary>
    Impulse,
}
