using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage.Collection;

/// <summary>A frame picture for one display rarity; no picture hides the frame.</summary>
public sealed record RarityFrameEntry(Rarity rarity, Sprite? rarityFrame);

/// <summary>
/// The frame around an item's picture in the book and its crafting dialog: one picture per display rarity,
/// the toy-brand border, and the rift's own frame.
/// </summary>
public sealed class RarityFrameBehaviour : Component
{
    public Sprite? zipStreakBorder;
    public RarityFrameEntry[] frameEntries = [];
    public Sprite? zaveVodezeFrame;

    UIImage? Frame => GetComponent<UIImage>();

    /// <summary>Whether the frame shows a picture now.</summary>
    public bool Shows => Frame is { Enabled: true, Sprite: not null } && Object.ActiveSelf;

    /// <summary>The frame of an item: the rift's own frame for its theme, else the picture of its display rarity; false when none is set.</summary>
    public bool UpdateRarityFrame(LogicRarity rarity, LogicRewardSource src, LevelTheme theme)
    {
        if (theme == LevelTheme.ZaveVodeze)
        {
            Show(zaveVodezeFrame);
            return zaveVodezeFrame != null;
        }
        if (SwitchRarityFrameGraphic(rarity, src))
            return true;
        Log.Error("ERROR! Rarity frame graphic not set for " + rarity);
        return false;
    }

    /// <summary>The picture of the display rarity of (<paramref name="rarity"/>, <paramref name="src"/>); false when no entry names it.</summary>
    public bool SwitchRarityFrameGraphic(LogicRarity rarity, LogicRewardSource src)
    {
        Object.SetActive(true);
        Rarity display = RarityHelper.RarityFromLogicRarityAndRewardSource(rarity, src);
        foreach (RarityFrameEntry entry in frameEntries)
        {
            if (entry.rarity != display)
                continue;
            Show(entry.rarityFrame);
            return true;
        }
        return false;
    }

    /// <summary>The toy-brand border.</summary>
    public void SwitchZipStreakRarity() => Show(zipStreakBorder);

    void Show(Sprite? sprite)
    {
        if (Frame is not { } image)
            return;
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }

    /// <summary>
    /// The frames drawn as outlines in the rarity's colour: common items without one, achievement items in
    /// cyan, real-money items in the legendary colour, event items as their tier.
    /// </summary>
    public static RarityFrameEntry[] OutlineEntries(float cornerRadius)
    {
        Sprite Outline(Color colour) => Panel(Color.Clear, cornerRadius, colour, 6f);
        Sprite Tier(LogicRarity rarity) => Outline(HelperMethods.GetRarityColor(rarity));
        return
        [
            new(Rarity.Common, null),
            new(Rarity.EventCommon, null),
            new(Rarity.Uncommon, Tier(LogicRarity.Uncommon)),
            new(Rarity.EventUncommon, Tier(LogicRarity.Uncommon)),
            new(Rarity.Rare, Tier(LogicRarity.Rare)),
            new(Rarity.EventRare, Tier(LogicRarity.Rare)),
            new(Rarity.Epic, Tier(LogicRarity.Epic)),
            new(Rarity.EventEpic, Tier(LogicRarity.Epic)),
            new(Rarity.Legendary, Tier(LogicRarity.Legendary)),
            new(Rarity.EventLegendary, Tier(LogicRarity.Legendary)),
            new(Rarity.Achievement, Outline(Color.Parse("#26C6DA"))),
            new(Rarity.IAP, Tier(LogicRarity.Legendary)),
            new(Rarity.Boss, null),
            new(Rarity.TutorialEnemy, null),
        ];
    }

    /// <summary>The frame component of <paramref name="o"/> (added when missing), with the outline pictures.</summary>
    public static RarityFrameBehaviour Add(SceneObject o, float cornerRadius)
    {
        RarityFrameBehaviour frame = o.GetComponent<RarityFrameBehaviour>() ?? o.AddComponent<RarityFrameBehaviour>();
        frame.frameEntries = OutlineEntries(cornerRadius);
        frame.zipStreakBorder = Panel(Color.Clear, cornerRadius, Color.Parse("#FF7043"), 6f);
        frame.zaveVodezeFrame = Panel(Color.Clear, cornerRadius, Color.Parse("#FF5722"), 8f);
        return frame;
    }
}
