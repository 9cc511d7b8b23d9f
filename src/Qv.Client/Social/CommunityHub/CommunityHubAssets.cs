/*
 * Maps news types to colours and localization keys, and social networks to sprites, through lists
 * of pairs searched from the front, so the first match wins. CreateDefault fills the three lists,
 * and the lookup methods read whatever the lists hold when called. The key and sprite lookups log
 * an error when they find nothing usable, then return a substitute key or false, so a gap in the
 * lists does not stop an entry from being built.
 */
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.Social.CommunityHub;

/// <summary>
/// How the hub presents its entries: the category colours and texts by news type, the social network
/// pictures, the fallback picture and the carousel's page size. Content has no editor here, so the
/// standard set is made in code; tests and scenes may change its lists.
/// </summary>
public sealed class CommunityHubAssets
{
    public Sprite FallbackIllustration = Sprite.Rectangle(1f, 1f, Color.Parse("#5C6BC0"), 10f) with { GradientEnd = Color.Parse("#90CAF9") };
    public List<(LogicNewsType Type, Color Colour)> newsTypeColours = new();
    public List<(SocialMediaAdvertisement Social, Sprite? Sprite)> socialMediaSprites = new();
    public List<(LogicNewsType Type, string Key)> newsLocalizationkeys = new();
    public (int X, int Y) CarouselItemSize = (500, 300);
    public int CarouselItemSpacing = 24;

    /// <summary>
    /// Returns a new instance with new lists on each call, so changing the lists of one instance
    /// leaves the others as they were.
    /// </summary>
    public static CommunityHubAssets CreateDefault()
    {
        var assets = new CommunityHubAssets();
        (LogicNewsType, string, string)[] types =
        [
            (LogicNewsType.News, "#1E88E5", "news_type_news"),
            (LogicNewsType.Event, "#8E24AA", "news_type_event"),
            (LogicNewsType.Giveaway, "#E53935", "news_type_giveaway"),
            (LogicNewsType.Contest, "#FB8C00", "news_type_contest"),
            (LogicNewsType.Update, "#43A047", "news_type_update"),
            (LogicNewsType.DeveloperDiary, "#6D4C41", "news_type_developer_diary"),
            (LogicNewsType.ContentCreator, "#D81B60", "news_type_content_creator"),
            (LogicNewsType.CommunityHighlights, "#00897B", "news_type_community_highlights"),
            (LogicNewsType.NewBattlePassSeason, "#F9A825", "news_type_new_battle_pass_season"),
            (LogicNewsType.IAPOffer, "#C62828", "news_type_iap_offer"),
        ];
        // One table row feeds both lists, which keeps colour and key together: a type added to the
        // table gets both, and News, the first row, becomes the fallback colour.
        foreach ((LogicNewsType type, string colour, string key) in types)
        {
            assets.newsTypeColours.Add((type, Color.Parse(colour)));
            assets.newsLocalizationkeys.Add((type, key));
        }
        (SocialMediaAdvertisement, string)[] socials =
        [
            (SocialMediaAdvertisement.Discord, "#5865F2"),
            (SocialMediaAdvertisement.YouTube, "#E53935"),
            (SocialMediaAdvertisement.Facebook, "#1877F2"),
            (SocialMediaAdvertisement.Instagram, "#C13584"),
            (SocialMediaAdvertisement.Twitter, "#1DA1F2"),
            (SocialMediaAdvertisement.Reddit, "#FF5700"),
        ];
        foreach ((SocialMediaAdvertisement social, string colour) in socials)
            assets.socialMediaSprites.Add((social, Sprite.Circle(0.5f, Color.Parse(colour))));
        return assets;
    }

    /// <summary>The type's colour, else the first colour of the list.</summary>
    public Color GetNewsColour(LogicNewsType newsType)
    {
        foreach ((LogicNewsType type, Color colour) in newsTypeColours)
        {
            if (type == newsType)
                return colour;
        }
        // Needs at least one colour in the list, as an empty one throws here. With the default
        // set, a type without a row, such as Empty, gets the blue #1E88E5 of News.
        return newsTypeColours[0].Colour;
    }

    public string GetNewsLocalizationKey(LogicNewsType newsType)
    {
        // Empty has no row in the default table, so it is answered before the search and logs no
        // error.
        if (newsType == LogicNewsType.Empty)
            return "";
        foreach ((LogicNewsType type, string key) in newsLocalizationkeys)
        {
            if (type != newsType)
                continue;
            // A row that exists but has no key is reported apart from a missing row, so the log
            // tells which of the two to mend.
            if (string.IsNullOrEmpty(key))
            {
                Log.Error(newsType + " doesn't have an assigned localization key. Set it in CommunityHubAssets/News Localization Keys.");
                return "update";
            }
            return key;
        }
        Log.Error(newsType + " not found! Set it in CommunityHubAssets/News Localization Keys.");
        return "update";
    }

    public bool TryGetSocialMediaSprite(SocialMediaAdvertisement social, out Sprite? sprite)
    {
        foreach ((SocialMediaAdvertisement type, Sprite? entry) in socialMediaSprites)
        {
            if (type != social)
                continue;
            // Set before the null test, so a row without a sprite hands back null together with
            // false.
            sprite = entry;
            if (entry == null)
            {
                Log.Error(social + " doesn't have an assigned sprite. Set it in CommunityHubAssets/Social Media Sprites.");
                return false;
            }
            return true;
        }
        Log.Error(social + " not found! Set it in CommunityHubAssets/Social Media Sprites.");
        sprite = null;
        return false;
    }
}
