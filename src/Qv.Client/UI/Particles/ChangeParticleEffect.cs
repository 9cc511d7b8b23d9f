using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>
/// On the mirrored (second player's) side, where its x scale is negative, swaps its emitter's blue
/// material for the red one of the same name; the emitter takes the red material's colour.
/// </summary>
public sealed class ChangeParticleEffect : Component
{
    public const string MaterialsFolder = "Materials/";

    /// <summary>The emitter's material as the template gives it.</summary>
    public Material? material;

    protected override void Start()
    {
        if (Transform.LocalScale.X >= 0f || material is not { Name.Length: > 0 } current || GetComponent<ParticleSystem>() is not { } emitter)
            return;
        string name = current.Name.Replace("Blue", "Red", StringComparison.Ordinal).Replace(Material.InstanceSuffix, "", StringComparison.Ordinal);
        // A missing material is logged by the store; the blue one stays rather than nothing.
        if (World.GetSystem<AssetStore>()?.LoadResourceMaterial(MaterialsFolder + name) is not { } red)
            return;
        material = red;
        emitter.StartColor = red.Color;
    }
}
