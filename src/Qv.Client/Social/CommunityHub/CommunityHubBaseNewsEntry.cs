/*
 * Builds and drives the picture box that news entries share. A subclass calls BuildPicture once to
 * create the layers, then SetPicture for a post, which either shows a sprite at once or passes an
 * address to SetThumbnailFromURL. An address waits in _pendingUrl until the object is active, when
 * StartPendingDownload turns it into the routine held in _download. Each change of picture ends in
 * Show, which decides what layer is visible and records it in Shown.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>
/// The picture part of a news or carousel entry: a built-in illustration, a picture asked for by
/// address (with a placeholder while it comes), a video thumbnail with its play icon, or the fallback.
/// </summary>
public abstract class CommunityHubBaseNewsEntry : Component
{
    public CommunityHubAssets? assets;
    public SceneObject? playIcon;
    public UIImage? image;
    public UIImage? rawImage;
    public UIImage? topRightIcon;
    public SceneObject? screenStaticPlaceholder;
    public Button? button;
    public bool multipleTargetGraphics = true;

    Routine? _download;
    string? _pendingUrl;

    /// <summary>What the picture shows now, for the entry's tests and logs.</summary>
    public enum PictureShown { None, Placeholder, Illustration, Fallback, Downloaded }

    public PictureShown Shown { get; private set; }
    public string? RequestedUrl { get; private set; }

    /// <summary>
    /// Made on first use when no assets were given, so an entry that was not handed any still has a
    /// fallback picture and colours.
    /// </summary>
    protected CommunityHubAssets Assets => assets ??= CommunityHubAssets.CreateDefault();

    /// <summary>The picture box: sprite image, downloaded picture, placeholder, play icon and corner icon.</summary>
    protected void BuildPicture(SceneObject parent, Vector2 size, Vector2 offset)
    {
        SceneObject frame = Node(parent, "Picture", new Vector2(0.5f, 0.5f), size, offset);
        image = Image(Fill(frame, "Image"), null, Color.White);
        rawImage = Image(Fill(frame, "RawImage"), null, Color.White);
        // The layers other than the sprite image start hidden. The image itself stays active
        // without a sprite until the first call of Show.
        rawImage.Object.SetActive(false);
        screenStaticPlaceholder = Fill(frame, "Placeholder");
        Image(screenStaticPlaceholder, Panel(Color.Parse("#9E9E9E"), 8f, Color.Parse("#616161"), 2f) with { GradientEnd = Color.Parse("#E0E0E0") }, Color.White);
        Label(screenStaticPlaceholder, "Dots", "…", 40f, Color.White, new Vector2(size.X, 60f));
        screenStaticPlaceholder.SetActive(false);
        playIcon = Node(frame, "Play", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f));
        Image(playIcon, Sprite.Circle(0.5f, Color.Parse("#000000").WithAlpha(0.55f)), Color.White);
        // The triangle's centroid lies a sixth of its width left of the middle, 4 of 24 units, so
        // the shift of 3 to the right makes it look centred in the circle.
        Image(Node(playIcon, "Triangle", new Vector2(0.5f, 0.5f), new Vector2(24f, 26f), new Vector2(3f, 0f)),
            Sprite.Polygon([new(-0.5f, 0.5f), new(0.5f, 0f), new(-0.5f, -0.5f)], Color.White), Color.White);
        playIcon.SetActive(false);
        SceneObject corner = Node(frame, "TopRightIcon", new Vector2(1f, 1f), new Vector2(22f, 22f), new Vector2(-15f, -15f));
        topRightIcon = Image(corner, null, Color.White);
        corner.SetActive(false);
    }

    /// <summary>
    /// Picks the picture: the illustration, else the address (only while the entry is active, when
    /// <paramref name="activeCheck"/>), else the video's thumbnail, else the fallback.
    /// </summary>
    protected void SetPicture(LogicCommunityHubNews news, bool activeCheck, bool withPlayIcon)
    {
        // Read from the post's link and not from the picture's source, so a video post with its
        // own illustration or image can still carry the play icon.
        bool isVideo = PictureDownloader.IsVideoLink(news.Url);
        if (!string.IsNullOrEmpty(news.IllustrationName))
        {
            // With no resource manager, or no sprite for the name, the fallback is drawn and Shown
            // says Fallback, not Illustration.
            Sprite? illustration = ResourceManagerMono.Instance?.GetEventGameModeSprite(news.IllustrationName);
            ShowSprite(illustration ?? Assets.FallbackIllustration, illustration != null ? PictureShown.Illustration : PictureShown.Fallback);
        }
        else if (!string.IsNullOrEmpty(news.ImageUrl))
        {
            // Without activeCheck a hidden entry still passes its address on, and it is kept until
            // the entry is enabled. With activeCheck a hidden entry requests nothing and shows no
            // picture.
            if (!activeCheck || Object.ActiveInHierarchy)
                SetThumbnailFromURL(news.ImageUrl);
            else
                Show(PictureShown.None);
        }
        else if (isVideo)
        {
            if (!activeCheck || Object.ActiveInHierarchy)
                SetThumbnailFromURL(PictureDownloader.ThumbnailAddress(news.Url!));
        }
        else
        {
            ShowSprite(Assets.FallbackIllustration, PictureShown.Fallback);
        }
        playIcon?.SetActive(withPlayIcon && isVideo);
    }

    public void SetThumbnailFromURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        RequestedUrl = url;
        // The earlier routine is stopped first, or a slow download for the old address could
        // finish later and replace the new picture.
        StopRoutine(_download);
        _download = null;
        // A routine runs only on an active object: an entry set up while hidden asks once it is shown.
        _pendingUrl = url;
        // A hidden entry shows the placeholder now, and OnEnable starts the download. An active
        // one starts at once, and its routine shows the placeholder itself.
        if (Object.ActiveInHierarchy)
            StartPendingDownload();
        else
            Show(PictureShown.Placeholder);
    }

    protected override void OnEnable() => StartPendingDownload();

    void StartPendingDownload()
    {
        if (_pendingUrl is not { } url)
            return;
        // Cleared before the start, so enabling the entry again does not ask for the same address
        // twice.
        _pendingUrl = null;
        _download = StartRoutine(DownloadRoutine(url));
    }

    IEnumerator DownloadRoutine(string url)
    {
        Show(PictureShown.Placeholder);
        PictureRequest request = PictureDownloader.Request(url);
        while (!request.IsDone)
            yield return null;
        // The waiting is over, so the handle is dropped and a later stop has no finished routine
        // to act on.
        _download = null;
        if (request.Texture is { } texture)
        {
            if (rawImage != null)
                rawImage.Sprite = Sprite.FromTexture(texture, new Vector2(1f, 1f));
            Show(PictureShown.Downloaded);
            yield break;
        }
        // A request that is done but has no texture counts as failed: the error is logged and the
        // fallback takes the placeholder's place.
        Log.Warning("SetThumbnailFromURL error: " + request.Error);
        ShowSprite(Assets.FallbackIllustration, PictureShown.Fallback);
    }

    void ShowSprite(Sprite sprite, PictureShown shown)
    {
        if (image != null)
            image.Sprite = sprite;
        Show(shown);
    }

    /// <summary>
    /// At most one of the three layers is active after this: None hides them all, and Illustration
    /// and Fallback share the sprite image.
    /// </summary>
    void Show(PictureShown shown)
    {
        Shown = shown;
        screenStaticPlaceholder?.SetActive(shown == PictureShown.Placeholder);
        rawImage?.Object.SetActive(shown == PictureShown.Downloaded);
        image?.Object.SetActive(shown is PictureShown.Illustration or PictureShown.Fallback);
        // The button's target follows the visible picture, so its state shows on the raw image
        // after a download and on the sprite image otherwise.
        if (multipleTargetGraphics && button != null)
            button.TargetImage = shown == PictureShown.Downloaded ? rawImage : image;
    }

    /// <summary>
    /// Ends a download still waiting, so its routine does not go on to touch the layers of a
    /// destroyed entry.
    /// </summary>
    protected override void OnDestroy() => StopRoutine(_download);
}
