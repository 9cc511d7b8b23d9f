namespace Qv.Engine.Physics;

/// <summary>A component told when a joint on its object breaks (the joint is disabled by then).</summary>
public interface IJointBreakListener
{
    void OnJointBreak(Joint joint);
}
