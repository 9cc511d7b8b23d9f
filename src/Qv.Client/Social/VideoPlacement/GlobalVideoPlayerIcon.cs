/*
 * Puts a tappable video thumbnail in a menu place and hides itself when nothing is scheduled
 * there. Build creates the parts; Setup, run by Start or by the saga and car screens with their
 * ids, looks up the video, sets the marks and starts the thumbnail routine. OnEnable starts a
 * thumbnail that could not load while the icon was hidden. OnClick acts on the configured click
 * result, and its paths lead to TryClaimReward, for the YouTube result from the confirmation
 * dialog's continue. _videoInfo links these steps and is null while there is no video.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Client.Social.CommunityHub;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.VideoPlacement;

/// <summary>
/// The video the configuration schedules for one place of the menus: its thumbnail, a highlight
/// while its watch reward waits and a speech bubble. A tap opens our video channel in the hub or the
/// video itself, and claims the reward once.
/// </summary>
public sealed class GlobalVideoPlayerIcon : Component
{
    public const float Width = 168f;
    public const float Height = 104f;
    public const string LeaveTextKey = "this_video_will_open_in_youtube";

    public IconLocation _location;
    public SceneObject? _content;
    public Button? _button;
    public SceneObject? _highlight;
    public UIImage? _thumbnailImage;
    public SceneObject? _staticImage;
    public SceneObject? _externalLinkImage;
    public GlobalVideoPlayerSpeechBubble? _speechBubble;

    LogicGlobalVideoPlayerInfo? _videoInfo;
    /// <summary>
    /// True once a thumbnail request has finished, even with an error, so OnEnable does not ask
    /// again for a picture that failed.
    /// </summary>
    bool _thumbnailSet;
    Routine? _download;

    public LogicGlobalVideoPlayerInfo? VideoInfo => _videoInfo;
    public bool ThumbnailSet => _thumbnailSet;
    /// <summary>The address the last thumbnail download asked for.</summary>
    public string? ThumbnailRequested { get; private set; }

    protected override void Start()
    {
        // These two places need a mission or car id that Start does not have, so their screens
        // call Setup; elsewhere null ids are enough.
        if (_location is not (IconLocation.SagaMapMissionScreen or IconLocation.CarUpgradeMenu))
            Setup(null, null);
    }

    protected override void OnEnable()
    {
        // Placed again on each enable, because the mode may have changed while the icon was
        // hidden.
        SetupPositionInMainMenu();
        // A Setup made while a parent was inactive started no routine; the load begins here
        // instead.
        if (_videoInfo != null && !_thumbnailSet)
            StartDownload();
    }

    public void Setup(LogicSagaMissionId? sagaMissionId, LogicCarId? carId)
    {
        // Activated first because Build or an earlier Setup without a video may have left the
        // object inactive, and StartDownload runs its routine only on an active one.
        Object.SetActive(true);
        _videoInfo = GetVideoInfo(sagaMissionId, carId);
        if (_videoInfo == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            // Cleared so that OnEnable starts no download and OnClick does nothing for a place
            // without a video.
            _videoInfo = null;
            Object.SetActive(false);
            return;
        }
        bool claimed = IsClaimed(player, _videoInfo);
        // Highlighted only while the reward can still be had: a video without a reward, or with
        // one missing from the reward table, gets none.
        _highlight?.SetActive(!claimed && _videoInfo.WatchReward is { } reward && player.GameConfig.RewardData.ContainsKey(reward));
        _externalLinkImage?.SetActive(_videoInfo.IconClickResult == IconClickResult.TakeToYoutube);
        _speechBubble?.Object.SetActive(false);
        // The static picture stands in until the thumbnail routine swaps it.
        _thumbnailImage?.Object.SetActive(false);
        _staticImage?.SetActive(true);
        StartDownload();
        if (_button != null)
        {
            // Build already hands OnClick to the button and Setup can run again, so the old
            // listeners go first; otherwise one tap would run OnClick several times.
            _button.RemoveAllListeners();
            _button.Clicked += OnClick;
        }
        _speechBubble?.Setup(_videoInfo);
    }

    /// <summary>
    /// A video without an id, or a player without a list of viewed videos, counts as unclaimed.
    /// </summary>
    public static bool IsClaimed(PlayerModel player, LogicGlobalVideoPlayerInfo info) =>
        info.Id is { } id && player.Social.VideoPlacementContentsViewed?.Contains(id) == true;

    /// <summary>On the main screen the icon follows the mode played, where the screen's table places it.</summary>
    public void SetupPositionInMainMenu()
    {
        if (_location != IconLocation.MainMenu || GetComponent<MainMenuGameModePositionSetter>() is not { } setter
            || MatchSettings.Instance is not { } settings || GetComponent<RectLayout>() is not { } layout)
        {
            return;
        }
        // A mode missing from the table leaves the icon where it is.
        if (setter.TryGetPositionByGameMode(settings.GetGameMode(), out Vector2 position))
            layout.AnchoredPosition = position;
    }

    public LogicGlobalVideoPlayerInfo? GetVideoInfo(LogicSagaMissionId? sagaMissionId, LogicCarId? carId)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return null;
        LogicGlobalVideoPlayerInfo? row;
        // Car and mission places search by the id given; any other place, the main menu included,
        // ignores both ids and takes the video active there.
        bool found = _location switch
        {
            IconLocation.CarUpgradeMenu => GlobalVideoPlayerHelpers.TryGetCarUpgradeVideoInfo(player, _location, carId, out row),
            IconLocation.SagaMapMissionScreen => GlobalVideoPlayerHelpers.TryGetSagaMapVideoInfo(player, _location, sagaMissionId, out row),
            _ => GlobalVideoPlayerHelpers.TryGetActiveVideoInfo(player, _location, out row),
        };
        return found ? row : null;
    }

    void StartDownload()
    {
        // The running load is stopped before another starts, so an earlier video's picture cannot
        // replace the newer one. Callers make sure _videoInfo is set.
        StopRoutine(_download);
        _download = Object.ActiveInHierarchy ? StartRoutine(DownloadThumbnail(_videoInfo!)) : null;
    }

    IEnumerator DownloadThumbnail(LogicGlobalVideoPlayerInfo info)
    {
        _thumbnailSet = false;
        string? url = info.ThumbnailURL;
        bool popup = info.IconClickResult == IconClickResult.VideoPopup;
        // Without an address the routine ends with _thumbnailSet still false; except for popups,
        // the thumbnail's own plain panel then shows in place of the static picture.
        if (string.IsNullOrEmpty(url))
        {
            if (!popup)
                ShowThumbnail();
            yield break;
        }
        // A link to one of our videos stands for that video's thumbnail.
        if (PictureDownloader.IsVideoLink(url))
            url = PictureDownloader.ThumbnailAddress(url);
        ThumbnailRequested = url;
        PictureRequest request = PictureDownloader.Request(url);
        // Checked once a frame, so the wait does not block the game.
        while (!request.IsDone)
            yield return null;
        _thumbnailSet = true;
        if (!popup)
            ShowThumbnail();
        if (request.Texture is { } texture && _thumbnailImage != null)
        {
            _thumbnailImage.Sprite = Sprite.FromTexture(texture, new Vector2(1f, 1f));
            _thumbnailImage.Color = Color.White;
        }
        else if (request.Texture is null)
            Log.Warning("#GlobalVideoPlayerIcon - No thumbnail for " + info.Id + ": " + request.Error);
    }

    void ShowThumbnail()
    {
        _thumbnailImage?.Object.SetActive(true);
        _staticImage?.SetActive(false);
    }

    public void OnClick()
    {
        if (_videoInfo is not { } info)
            return;
        string location = info.IconLocation.ToString();
        Services.AnalyticsController.SendUIFlowEvent(string.Format(CultureInfo.InvariantCulture, "video_placement_clicked_'{0}'", location));
        switch (info.IconClickResult)
        {
            case IconClickResult.TakeToTV:
                // The hub opens directly only where the menu handler exists and the configuration
                // allows it; otherwise the wanted tab is stored before the menu scene loads.
                if (AsyncMenuHandler.Instance != null && UserStateManager.TryGetPlayer(out PlayerModel? player) && player.GameConfig.CommunityHubSettings.EnableQVTV)
                    CommunityHubMenuDialog.OpenMenu(CommunityHubTab.Social);
                else
                {
                    RuntimeSettings.Require().CommunityHubDeepLink = CommunityHubTab.Social;
                    World.LoadScene(AsyncMenuHandler.MenuSceneName);
                }
                TryClaimReward();
                break;
            case IconClickResult.TakeToYoutube:
                OpenVideo(info, location);
                break;
            case IconClickResult.VideoPopup:
                Log.Error("VideoPopup is obsolete! Change IconClickResult into something else.");
                if (OpenVideo(info, location))
                    TryClaimReward();
                break;
            // Results without a case of their own open nothing, but the tap still claims the
            // reward.
            default:
                TryClaimReward();
                break;
        }
    }

    // Asks first, since the video plays away from this screen; the reward waits for the player to go on.
    bool OpenVideo(LogicGlobalVideoPlayerInfo info, string location)
    {
        // False means no address was set and nothing was shown; true means only that the dialog
        // was shown, not that the player went on.
        if (string.IsNullOrEmpty(info.URL))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Trying to open video '{0}' but the URL hasn't been set!", info.Id));
            return false;
        }
        string url = info.URL;
        // Address and world are copied to locals because the callback may run after this icon is
        // destroyed, when its World may no longer be usable.
        World world = World;
        ExternalAppConfirmationDialog.Show(() =>
        {
            TryClaimReward();
            // Our own videos play in the game's video player; any other address opens outside it.
            if (PictureDownloader.IsVideoLink(url))
                Replays.CommunityVideoLinks.Open(world, url);
            else
                HelperMethods.OpenUrl(url);
            Services.AnalyticsController.SendUIFlowEvent(string.Format(CultureInfo.InvariantCulture, "video_placement_went_youtube_'{0}'", location));
        }, LeaveTextKey);
        return true;
    }

    /// <summary>Claims the watch reward when the rules allow it (once per video), then drops the highlight and bubble.</summary>
    public bool TryClaimReward()
    {
        if (_videoInfo is not { } info || UserStateManager.Instance is not { } users)
            return false;
        var claim = new PlayerClaimVideoPlacementReward(info);
        // The dry run turns down a claim the rules refuse, so the highlight and bubble stay as
        // they are.
        if (!users.DryExecuteAction(claim))
            return false;
        users.ExecuteAction(claim);
        // The dialog's continue may come after this icon's screen has gone.
        if (!IsDestroyed)
        {
            _highlight?.SetActive(false);
            _speechBubble?.Object.SetActive(false);
        }
        return true;
    }

    /// <summary>
    /// The icon built in code at <paramref name="anchor"/> of <paramref name="parent"/>, for <paramref name="location"/>,
    /// drawn at <paramref name="scale"/> with its bubble on <paramref name="bubbleSide"/>, where the screen has room.
    /// </summary>
    public static GlobalVideoPlayerIcon Build(SceneObject parent, IconLocation location, Vector2 anchor, Vector2 offset, float scale = 1f,
        GlobalVideoPlayerSpeechBubble.Side bubbleSide = GlobalVideoPlayerSpeechBubble.Side.Above)
    {
        SceneObject root = Node(parent, "GlobalVideoPlayerIcon", anchor, new Vector2(Width, Height), offset, new Vector2(0.5f, 0.5f));
        // Scaling the root scales the parts below it: at 0.5 the 168 by 104 icon is drawn 84 by
        // 52.
        root.Transform.LocalScale = new Vector2(scale, scale);
        // Created inactive: Start runs once the fields are set, when the screen shows it.
        root.SetActive(false);
        var icon = root.AddComponent<GlobalVideoPlayerIcon>();
        icon._location = location;
        // 16 larger both ways than the content, so an 8-unit rim, 184 by 120 in all, shows around
        // it.
        icon._highlight = Node(root, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(Width + 16f, Height + 16f));
        Image(icon._highlight, Panel(Gold.WithAlpha(0.35f), 20f, Gold, 5f), Color.White);
        icon._content = Node(root, "Content", new Vector2(0.5f, 0.5f), new Vector2(Width, Height));
        Image(icon._content, Panel(Ink, 14f, Color.White, 3f), Color.White, raycast: true);
        icon._button = ClickButton(icon._content, icon.OnClick);
        icon._staticImage = Node(icon._content, "Static", new Vector2(0.5f, 0.5f), new Vector2(Width - 12f, Height - 12f));
        Image(icon._staticImage, Panel(Color.Parse("#37474F"), 10f, Color.Clear, 0f), Color.White);
        Label(icon._staticImage, "Tv", "TV", 30f, Color.Parse("#90A4AE"), new Vector2(100f, 40f));
        // Same size and place as the static picture, 156 by 92, so ShowThumbnail can swap one for
        // the other.
        SceneObject thumbnail = Node(icon._content, "Thumbnail", new Vector2(0.5f, 0.5f), new Vector2(Width - 12f, Height - 12f));
        icon._thumbnailImage = Image(thumbnail, Panel(Color.Parse("#455A64"), 10f, Color.Clear, 0f), Color.White);
        thumbnail.SetActive(false);
        // The play mark over the picture.
        SceneObject play = Node(icon._content, "Play", new Vector2(0.5f, 0.5f), new Vector2(44f, 44f));
        Image(play, Sprite.Circle(22f, Color.Parse("#E53935")) with { Outline = Color.White, OutlineWidth = 3f }, Color.White);
        Image(Node(play, "Triangle", new Vector2(0.5f, 0.5f), new Vector2(18f, 20f), new Vector2(3f, 0f)),
            Sprite.Polygon([new Vector2(-8f, -10f), new Vector2(-8f, 10f), new Vector2(10f, 0f)], Color.White), Color.White);
        icon._externalLinkImage = Node(icon._content, "ExternalLink", new Vector2(1f, 0f), new Vector2(30f, 30f), new Vector2(-18f, 18f));
        Image(icon._externalLinkImage, Sprite.Circle(15f, Color.White) with { Outline = Ink, OutlineWidth = 2f }, Color.White);
        Label(icon._externalLinkImage, "Arrow", "↗", 20f, Ink, new Vector2(30f, 30f));
        icon._externalLinkImage.SetActive(false);
        icon._speechBubble = GlobalVideoPlayerSpeechBubble.Build(root, bubbleSide);
        // The screens of a saga mission or a car set the icon up themselves; the others show it to set itself up.
        root.SetActive(location is not (IconLocation.SagaMapMissionScreen or IconLocation.CarUpgradeMenu));
        return icon;
    }
}
