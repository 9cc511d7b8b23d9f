namespace Qv.Client.Content;

/// <summary>The table of car trait icons.</summary>
public sealed class CarTraitInfoScriptable
{
    public List<CarTraitInfo> _infos = new();

    /// <summary>The first entry of the trait.</summary>
    public bool TryGetCarTraitInfo(CarTraits trait, out CarTraitInfo? info)
    {
        info = _infos.Find(entry => entry.Trait == trait);
        return info != null;
    }
}
