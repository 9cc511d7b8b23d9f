namespace Qv.Client.Content;

/// <summary>A kind of ammunition with its templates for the two sides of a match.</summary>
public sealed class AmmoContentInfoScriptable : SidedTemplateInfo<AmmoID>
{
    public AmmoContentInfoScriptable()
    {
    }

    public AmmoContentInfoScriptable(AmmoID id, string bluePrefabPath = "", string redPrefabPath = "")
        : base(id, bluePrefabPath, redPrefabPath)
    {
    }
}
