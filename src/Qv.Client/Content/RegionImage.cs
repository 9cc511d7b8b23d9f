using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Content;

/// <summary>Shows the picture meant for the player's region on its object's image, once, on its first frame.</summary>
public sealed class RegionImage : Component
{
    public RegionalSprite[] _regionImages = Array.Empty<RegionalSprite>();

    protected override void Start()
    {
        CountryCodes region = PlayerDataManager.Instance?.PlayerRegion ?? CountryCodes.None;
        UIImage? image = Object.GetComponent<UIImage>();
        if (image == null)
            return;
        // Every matching entry is applied in turn, so the last one wins.
        foreach (RegionalSprite entry in _regionImages)
        {
            if (entry.Region == region)
                image.Sprite = entry.Sprite;
        }
    }
}
