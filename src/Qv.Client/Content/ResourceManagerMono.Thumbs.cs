/*
 * Picks the blue or red thumbnail of a car or helmet, or the one picture of an arena, from the
 * record that the registry's lookup returns. The two item methods only choose by item type and
 * leave the work to the single-kind methods.
 */
using Qv.Engine;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

// Thumbnails go through the single lookups, so a restricted item shows its replacement's picture.
public sealed partial class ResourceManagerMono
{
    public Sprite? GetBlueCarThumb(int id) => GetCarContentInfo(id)?.Thumb;

    public Sprite? GetRedCarThumb(int id) => GetCarContentInfo(id)?.ThumbRed;

    public Sprite? GetBlueHelmetThumb(int id) => GetHelmetContentInfo(id)?.Thumb;

    public Sprite? GetRedHelmetThumb(int id) => GetHelmetContentInfo(id)?.ThumbRed;

    public Sprite? GetArenaThumb(int id) => GetArenaContentInfo(id)?.Thumb;

    public Sprite? GetBlueItemThumb(ItemType itemType, int id)
    {
        switch (itemType)
        {
            case ItemType.Car: return GetBlueCarThumb(id);
            case ItemType.Level: return GetArenaThumb(id);
            case ItemType.Helmet: return GetBlueHelmetThumb(id);
            // Only an unhandled item type is logged here; a missing record passes through as null,
            // and any message about it comes from the lookup.
            default:
                Log.Error("Couldn't get thumb for item type " + itemType);
                return null;
        }
    }

    /// <summary>The second player's picture; arenas have one picture for both sides.</summary>
    public Sprite? GetRedItemThumb(ItemType itemType, int id)
    {
        switch (itemType)
        {
            case ItemType.Car: return GetRedCarThumb(id);
            // Uses the same method as the blue side, so both sides get an equal answer for an
            // arena.
            case ItemType.Level: return GetArenaThumb(id);
            case ItemType.Helmet: return GetRedHelmetThumb(id);
            default:
                Log.Error("Couldn't get thumb for item type " + itemType);
                return null;
        }
    }
}
