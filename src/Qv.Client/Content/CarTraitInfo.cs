using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>A car trait's icon; its text keys follow from the trait's name.</summary>
public sealed class CarTraitInfo
{
    readonly CarTraits _trait;
    readonly Sprite? _icon;

    public CarTraitInfo(CarTraits trait, Sprite? icon)
    {
        _trait = trait;
        _icon = icon;
    }

    public CarTraits Trait => _trait;

    public Sprite? TraitIcon => _icon;

    /// <summary>The name key: the trait in lower case followed by "_name".</summary>
    public string LocalisationKey => NameKey(_trait);

    /// <summary>The name key of a trait: the trait in lower case followed by "_name".</summary>
    public static string NameKey(CarTraits trait) => trait.ToString().ToLowerInvariant() + "_name";

    /// <summary>The description key: the trait in lower case followed by "_desc".</summary>
    public string DescriptionKey => _trait.ToString().ToLowerInvariant() + "_desc";
}
