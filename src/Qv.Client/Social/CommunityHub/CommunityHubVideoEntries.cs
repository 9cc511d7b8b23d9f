/*
 * Provides the pieces of the social tab: featured videos, community videos, network buttons and
 * the routine that loads video thumbnails. For each piece a static Create builds the objects with
 * placeholders, and Setup must follow to give it its data. The video entries start
 * VideoThumbnails.Load from Setup, which swaps the placeholder for the picture once the download
 * is done. Presses on a featured video go to a callback, while the other two open their links
 * themselves.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI.Scrolling;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>The thumbnail of a video link, asked for by the video's id; a failure keeps what the image had.</summary>
public static class VideoThumbnails
{
    /// <summary>
    /// Runs as a routine over several frames. onComplete is called on success only, so a caller
    /// cannot use it to learn that loading has ended in failure.
    /// </summary>
    public static IEnumerator Load(string link, UIImage target, Action? onComplete = null)
    {
        PictureRequest request = PictureDownloader.Request(PictureDownloader.ThumbnailAddress(link));
        // Gives control back each frame until the request is done, so the download does not hold
        // up the game.
        while (!request.IsDone)
            yield return null;
        if (request.Texture is { } texture)
        {
            target.Sprite = Sprite.FromTexture(texture, new Vector2(1f, 1f));
            // Resets any tint so the picture shows in its own colours.
            target.Color = Color.White;
            onComplete?.Invoke();
            yield break;
        }
        Log.Warning("SetThumbnailFromURL error: " + request.Error);
    }
}

/// <summary>A featured video of the social tab: thumbnail, length, title and author.</summary>
public sealed class CommunityHubFeaturedVideoEntry : Component
{
    public const float Width = 300f;
    public const float Height = 200f;

    public UIImage? rawImage;
    public UIText? lengthText;
    public UIText? titleText;
    public UIText? authorText;
    public LogicCommunityHubFeaturedVideo? Video { get; private set; }
    public int Index { get; private set; }
    /// <summary>
    /// Receives the video and its index; whoever supplies it decides whether a press plays or
    /// scrolls.
    /// </summary>
    Action<LogicCommunityHubFeaturedVideo, int>? _select;

    /// <summary>
    /// True once the sprite carries a texture, which is what a successful Load gives it.
    /// </summary>
    public bool HasThumbnail => rawImage?.Sprite?.Texture != null;

    public static CommunityHubFeaturedVideoEntry Create(SceneObject parent, int index)
    {
        SceneObject root = Node(parent, "Featured" + index, new Vector2(0.5f, 0.5f), new Vector2(Width, Height));
        Image(root, Panel(Color.Parse("#1B2333"), 14f, Color.Parse("#0B153060"), 3f), Color.White, raycast: true);
        var entry = root.AddComponent<CommunityHubFeaturedVideoEntry>();
        SceneObject picture = Node(root, "Thumbnail", new Vector2(0.5f, 1f), new Vector2(Width - 12f, 150f), new Vector2(0f, -6f), new Vector2(0.5f, 1f));
        entry.rawImage = Image(picture, Panel(Color.Parse("#455A64"), 10f, Color.Clear, 0f), Color.White);
        SceneObject length = Node(picture, "LengthBackground", new Vector2(1f, 0f), new Vector2(64f, 26f), new Vector2(-38f, 17f));
        Image(length, Panel(Color.Parse("#000000").WithAlpha(0.7f), 6f, Color.Clear, 0f), Color.White);
        entry.lengthText = Label(length, "Length", "", 18f, Color.White, new Vector2(60f, 24f));
        entry.titleText = Label(root, "Title", "", 20f, Color.White, new Vector2(Width - 20f, 24f), new Vector2(0f, -68f));
        entry.titleText.Alignment = TextAlignment.Left;
        entry.authorText = Label(root, "Author", "", 16f, Color.Parse("#B0BEC5"), new Vector2(Width - 20f, 20f), new Vector2(0f, -89f));
        entry.authorText.Alignment = TextAlignment.Left;
        // The handler is attached before there is a video; OnButtonPressed ignores presses until
        // Setup has run.
        ClickButton(root, entry.OnButtonPressed);
        // Held, the picture sinks a little and darkens, with the carousel's press and release sounds.
        ScrollViewButton press = root.AddComponent<ScrollViewButton>();
        // Only the thumbnail and the length label inside it move when pressed; title and author
        // hang on the root and stay put.
        press.buttonContent = picture;
        press.contentOffset = new Vector2(0f, -4f);
        press.onButtonDownSound = "ButtonDown";
        press.onButtonUpSound = "ButtonUp";
        return entry;
    }

    public void Setup(LogicCommunityHubFeaturedVideo video, int index, Action<LogicCommunityHubFeaturedVideo, int> selectCallback)
    {
        ArgumentNullException.ThrowIfNull(video);
        Video = video;
        Index = index;
        _select = selectCallback;
        // The thumbnail is requested only if the entry is active in the scene at this moment.
        // Setup on a hidden entry still fills the texts but leaves the placeholder, so it should
        // be called while the tab is shown.
        if (rawImage != null && !string.IsNullOrEmpty(video.YouTubeLink) && Object.ActiveInHierarchy)
            StartRoutine(VideoThumbnails.Load(video.YouTubeLink, rawImage));
        SetText(lengthText, video.Length ?? "");
        SetText(titleText, video.Title ?? "");
        SetText(authorText, video.Author ?? "");
    }

    public void OnButtonPressed()
    {
        if (Video != null)
            _select?.Invoke(Video, Index);
    }
}

/// <summary>A community video of the social tab: its thumbnail, pressed to play.</summary>
public sealed class CommunityHubCommunityVideoEntry : Component
{
    public const float Width = 160f;
    public const float Height = 90f;

    public UIImage? rawImage;
    public LogicCommunityHubCommunityVideo? Video { get; private set; }
    public bool HasThumbnail => rawImage?.Sprite?.Texture != null;

    public static CommunityHubCommunityVideoEntry Create(SceneObject parent, int index)
    {
        // Placed from the row's left edge in steps of 160 + 14 = 174: x is 86 for index 0, 260 for
        // 1 and 434 for 2. The half width in the sum makes x the entry's centre.
        SceneObject root = Node(parent, "Community" + index, new Vector2(0f, 0.5f), new Vector2(Width, Height), new Vector2(Width / 2f + 6f + index * (Width + 14f), 0f));
        var entry = root.AddComponent<CommunityHubCommunityVideoEntry>();
        entry.rawImage = Image(root, Panel(Color.Parse("#455A64"), 8f, Color.Parse("#0B153060"), 2f), Color.White, raycast: true);
        ClickButton(root, entry.OnButtonPressed);
        return entry;
    }

    public void Setup(LogicCommunityHubCommunityVideo video)
    {
        ArgumentNullException.ThrowIfNull(video);
        Video = video;
        // As with the featured videos, an empty link or a hidden entry keeps the placeholder.
        if (rawImage != null && !string.IsNullOrEmpty(video.URL) && Object.ActiveInHierarchy)
            StartRoutine(VideoThumbnails.Load(video.URL, rawImage));
    }

    public void OnButtonPressed()
    {
        // Does nothing before Setup or when the video's URL is null.
        if (Video?.URL is { } url)
            Replays.CommunityVideoLinks.Open(World, url);
    }
}

/// <summary>A button to one of the game's social network pages.</summary>
public sealed class CommunityHubSocialMediaButton : Component
{
    public UIImage? image;
    public SocialMediaAdvertisement SocialMediaType { get; private set; }

    public static CommunityHubSocialMediaButton Create(SceneObject parent, int index, int count)
    {
        const float step = 150f;
        // Centres the row for count buttons: 3 stand at -150, 0 and 150, and 2 at -75 and 75.
        // Dividing by 2f matters, as whole-number division would shift rows with an even count.
        SceneObject root = Node(parent, "Social" + index, new Vector2(0.5f, 0.5f), new Vector2(140f, 56f), new Vector2((index - (count - 1) / 2f) * step, 0f));
        Image(root, Panel(Color.Parse("#ECEFF1"), 28f, Color.Parse("#0B153030"), 2f), Color.White, raycast: true);
        var button = root.AddComponent<CommunityHubSocialMediaButton>();
        button.image = Image(Node(root, "Icon", new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(24f, 0f)), null, Color.White);
        // Not kept in a field; Setup finds this label by its node name, so the two strings must
        // stay the same.
        Label(root, "Name", "", 17f, Ink, new Vector2(86f, 30f), new Vector2(24f, 0f));
        ClickButton(root, button.OnButtonPress);
        return button;
    }

    public void Setup(Sprite sprite, SocialMediaAdvertisement socialMediaType)
    {
        SocialMediaType = socialMediaType;
        if (image != null)
            image.Sprite = sprite;
        // The caption is the enum member's own name, not a localized text.
        SetText(Object.Transform.Find("Name")?.Object.GetComponent<UIText>(), socialMediaType.ToString());
    }

    /// <summary>The page of the button's network, from the deployment's settings; an unknown kind is logged.</summary>
    public static string? LinkFor(SocialMediaAdvertisement social) => social switch
    {
        SocialMediaAdvertisement.Discord => ExternalLinks.Discord,
        SocialMediaAdvertisement.YouTube => ExternalLinks.Youtube,
        SocialMediaAdvertisement.Facebook => ExternalLinks.Facebook,
        SocialMediaAdvertisement.Instagram => ExternalLinks.Instagram,
        SocialMediaAdvertisement.Twitter => ExternalLinks.Twitter,
        SocialMediaAdvertisement.Reddit => ExternalLinks.Reddit,
        _ => null,
    };

    public void OnButtonPress()
    {
        // A null link, as LinkFor gives for a kind it does not list, ends in a log warning and
        // opens nothing. A new network therefore needs its own case in LinkFor.
        if (LinkFor(SocialMediaType) is not { } link)
        {
            Log.Warning(string.Format("No link found for: {0}. Add it here!", SocialMediaType));
            return;
        }
        HelperMethods.OpenUrl(link);
    }
}
