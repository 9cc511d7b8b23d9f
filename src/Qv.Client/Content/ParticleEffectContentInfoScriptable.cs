namespace Qv.Client.Content;

/// <summary>A particle effect with its templates for the two sides of a match.</summary>
public sealed class ParticleEffectContentInfoScriptable : SidedTemplateInfo<ParticleEffectID>
{
    public ParticleEffectContentInfoScriptable()
    {
    }

    public ParticleEffectContentInfoScriptable(ParticleEffectID id, string bluePrefabPath = "", string redPrefabPath = "")
        : base(id, bluePrefabPath, redPrefabPath)
    {
    }
}
