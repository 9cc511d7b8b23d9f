/*
 * Builds the social tab from the player's game config and handles presses on its featured videos.
 * Create prepares the containers and returns the tab hidden; Start then calls Build, which fills
 * in the network buttons, the featured carousel and the community row. Featured entries report
 * their presses back to OnFeaturedVideoClicked, which either plays the video or scrolls to it.
 * Entries carry an index from 0, whereas the scroll's slots are counted from 1.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>
/// The hub's social tab: a looping carousel of featured videos, a row of community videos and the
/// buttons to the game's social network pages. Built once, when the tab is first shown.
/// </summary>
public sealed class CommunityHubSocialManager : Component
{
    public CommunityHubAssets? assets;
    public SnappingScrollLooping? featuredScroll;
    public SceneObject? featuredContainer;
    public SceneObject? communityContainer;
    public SceneObject? buttonContainer;

    readonly List<CommunityHubFeaturedVideoEntry> _featured = new();
    readonly List<CommunityHubCommunityVideoEntry> _community = new();
    readonly List<CommunityHubSocialMediaButton> _buttons = new();
    /// <summary>
    /// Set once Build has found a player, so the tab is filled a single time.
    /// </summary>
    bool _built;

    public IReadOnlyList<CommunityHubFeaturedVideoEntry> Featured => _featured;
    public IReadOnlyList<CommunityHubCommunityVideoEntry> Community => _community;
    public IReadOnlyList<CommunityHubSocialMediaButton> Buttons => _buttons;

    public static CommunityHubSocialManager Create(SceneObject parent, CommunityHubAssets assets)
    {
        SceneObject root = Node(parent, "SocialContent", new Vector2(0.5f, 1f), new Vector2(1080f, 440f), new Vector2(0f, -106f), new Vector2(0.5f, 1f));
        // Kept inactive while the scroll's parts are being linked, so that nothing runs with half
        // of them missing.
        root.SetActive(false);
        var manager = root.AddComponent<CommunityHubSocialManager>();
        manager.assets = assets;
        SceneObject view = Node(root, "Featured", new Vector2(0.5f, 1f), new Vector2(1060f, 236f), Vector2.Zero, new Vector2(0.5f, 1f));
        Image(view, null, Color.Clear, raycast: true);
        view.AddComponent<RectMask>();
        SceneObject strip = Node(view, "Content", new Vector2(0.5f, 0.5f), new Vector2(0f, 200f));
        Qv.Engine.UI.ScrollView scroll = view.AddComponent<Qv.Engine.UI.ScrollView>();
        scroll.Content = strip.GetComponent<RectLayout>();
        manager.featuredScroll = view.AddComponent<SnappingScrollLooping>();
        manager.featuredScroll._scroll = scroll;
        manager.featuredScroll._content = scroll.Content;
        manager.featuredScroll._animationLength = 0.35f;
        manager.featuredScroll._centeredItemScalePercentage = 12f;
        manager.featuredContainer = strip;
        UIText heading = Label(root, "CommunityHeading", Text("community_hub_community_videos"), 22f, Color.Parse("#1E4E9A"), new Vector2(300f, 28f), new Vector2(-380f, -40f));
        heading.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
        manager.communityContainer = Node(root, "Community", new Vector2(0.5f, 1f), new Vector2(1060f, 100f), new Vector2(0f, -266f), new Vector2(0.5f, 1f));
        manager.buttonContainer = Node(root, "SocialButtons", new Vector2(0.5f, 0f), new Vector2(1060f, 66f), new Vector2(0f, 0f), new Vector2(0.5f, 0f));
        root.SetActive(true);
        // The tab is handed back hidden; its containers stay empty until Build runs.
        root.SetActive(false);
        return manager;
    }

    protected override void Start() => Build();

    /// <summary>The buttons, the featured videos (newest rows first) and the community videos; once.</summary>
    public void Build()
    {
        // Without a player there is no config to read. _built then stays false, so a later call
        // can still fill the tab.
        if (_built || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        _built = true;
        CommunityHubAssets hubAssets = assets ??= CommunityHubAssets.CreateDefault();
        SharedGameConfig config = player.GameConfig;
        LogicCommunityHubSettings settings = config.CommunityHubSettings;

        // A missing list counts as an empty one and gives no buttons.
        List<SocialMediaAdvertisement> shown = settings.SocialMediaButtonsShown ?? [];
        for (int i = 0; i < shown.Count; i++)
        {
            // A kind without a sprite is skipped and the rest of the list goes on.
            if (!hubAssets.TryGetSocialMediaSprite(shown[i], out Sprite? sprite) || buttonContainer == null)
                continue;
            // Numbered by the buttons made so far, so a skipped kind does not leave a hole between
            // two others.
            CommunityHubSocialMediaButton button = CommunityHubSocialMediaButton.Create(buttonContainer, _buttons.Count, shown.Count);
            button.Setup(sprite!, shown[i]);
            _buttons.Add(button);
        }

        if (featuredScroll != null && featuredContainer != null)
        {
            // The scroll gets its item size and a spacing of 30 before any entry is added.
            featuredScroll.Setup(new IntSize((int)CommunityHubFeaturedVideoEntry.Width, (int)CommunityHubFeaturedVideoEntry.Height), 30f);
            int index = 0;
            // Walks the config rows from last to first, so the limit below drops the earliest
            // rows.
            foreach (LogicCommunityHubFeaturedVideo video in config.CommunityHubFeaturedVideos.Values.Reverse())
            {
                CommunityHubFeaturedVideoEntry entry = CommunityHubFeaturedVideoEntry.Create(featuredContainer, index);
                // The index passed here comes back with each press, and OnFeaturedVideoClicked
                // adds 1 to it to find the slot.
                entry.Setup(video, index, OnFeaturedVideoClicked);
                featuredScroll.AddItem(entry.Transform);
                _featured.Add(entry);
                // Raised before the limit is tested, so it equals the number of entries: a limit
                // of 3 gives three, and limits of 0 and 1 both give one.
                index++;
                // Tested after adding: at least one entry whatever the limit.
                if (index >= settings.MaxFeaturedVideoEntries)
                    break;
            }
            // The setting counts from 1. With 3 videos, 0 becomes 1 and 5 becomes 3. The inner Max
            // keeps the upper bound at 1 when there are no videos, since Math.Clamp throws if the
            // maximum is below the minimum.
            int first = Math.Clamp(settings.SocialSectionStartingItemIndex, 1, Math.Max(1, _featured.Count));
            featuredScroll.SetCenteredItem(first);
            featuredScroll.CenteredItem = first;
        }

        if (communityContainer != null)
        {
            foreach (LogicCommunityHubCommunityVideo video in config.CommunityHubCommunityVideos.Values.Reverse())
            {
                CommunityHubCommunityVideoEntry entry = CommunityHubCommunityVideoEntry.Create(communityContainer, _community.Count);
                entry.Setup(video);
                _community.Add(entry);
                // Tested after the add, as with the featured videos, so a limit of 0 still shows
                // one video if the config has any.
                if (_community.Count >= settings.MaxCommuntiyVideoEntries)
                    break;
            }
        }
    }

    /// <summary>A press on a featured video: the centred one plays, another is brought to the middle.</summary>
    public void OnFeaturedVideoClicked(LogicCommunityHubFeaturedVideo video, int index)
    {
        ArgumentNullException.ThrowIfNull(video);
        if (featuredScroll == null)
            return;
        // Index 2 is slot 3. A press on a video at the side just centres it, and it takes another
        // press, once it is in the middle, to play it.
        if (featuredScroll.CenteredSlot == index + 1)
        {
            Replays.CommunityVideoLinks.Open(World, video.YouTubeLink);
            return;
        }
        featuredScroll.SetCenteredItem(index + 1);
    }
}
