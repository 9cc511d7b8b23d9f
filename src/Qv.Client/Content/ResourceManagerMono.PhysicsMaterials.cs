using Qv.Engine.Physics;

namespace Qv.Client.Content;

public sealed partial class ResourceManagerMono
{
    // Shared by every tyre that uses them, so a change reaches all of them at once.
    static readonly PhysicsMaterial s_tyreOnIce = new("TyreOnIce", friction: 0.03f);
    static readonly PhysicsMaterial s_winterTyreOnIce = new("WinterTyreOnIce", friction: 0.9f);
    static readonly PhysicsMaterial s_detachedTyre = new("DetachedTyre", friction: 0.6f, bounciness: 0.35f);

    /// <summary>What an ordinary tyre grips with on ice: almost nothing.</summary>
    public PhysicsMaterial TyreOnIceSurfaceMaterial() => s_tyreOnIce;

    /// <summary>A winter tyre keeps its grip on ice.</summary>
    public PhysicsMaterial WinterTyreOnIceSurfaceMaterial() => s_winterTyreOnIce;

    /// <summary>A tyre that broke off bounces about.</summary>
    public PhysicsMaterial DetachedTyreMaterial() => s_detachedTyre;
}
