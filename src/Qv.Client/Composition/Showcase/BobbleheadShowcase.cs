/*
 * Builds the menu scene with the older main screen open on it and adds a component whose coroutine
 * waits for that screen and the player session. The coroutine then runs LoadVideoPromotion, which
 * fetches the thumbnail, builds the promotion item and hands it back through a callback that
 * refreshes the speech bubble.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Social.CommunityHub;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Social.Bobblehead;

namespace Qv.Client.Composition.Showcase;

/// <summary>Smoke scene: the older main screen with its bobblehead presenting a community video in its bubble.</summary>
public static class BobbleheadShowcase
{
    public const string Scene = "BobbleheadDemo";
    public const string DemoVideoId = "dusk_final";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, scene =>
        {
            PartyModeInfoSeen.MarkIn(scene);
            Screens.MenuScene.Build(scene);
            Screens.MainMenu.MainMenu menu = Composition.Showcase.MainMenuShowcase.Open(scene);
            scene.CreateObject("BobbleheadPromotion").AddComponent<BobbleheadShowcasePromotion>().menu = menu;
        });
    }

    /// <summary>A promotion of one of our videos: its thumbnail loaded, watched from the bubble or put off.</summary>
    public static IEnumerator LoadVideoPromotion(VideoThumbnailFetcher fetcher, string videoId, string title, Action<PromotionItem> loaded)
    {
        // As this is an iterator, the null checks run when the coroutine is first advanced, not
        // when the method is called.
        ArgumentNullException.ThrowIfNull(fetcher);
        ArgumentNullException.ThrowIfNull(loaded);
        string url = PictureDownloader.VideoServiceDomain + "watch?v=" + videoId;
        yield return fetcher.FetchYoutubeThumb(PictureDownloader.ThumbnailAddress(url));
        // Taken out here so the button handlers, which run later, hold the world and not the
        // fetcher.
        World world = fetcher.World;
        loaded(PromotionItem.ItemWithAction(item =>
        {
            item.textKeys = ["bobblehead_promo_videos", "bobblehead_promo_watch_hint"];
            item.btn1TextKey = "bobblehead_promo_watch";
            item.btn1Delegate = _ => Social.Replays.CommunityVideoLinks.Open(world, url);
            item.btn2TextKey = "bobblehead_promo_later";
            item.btn2Delegate = _ => world.FindComponent<BobbleheadController>()?.Hide();
            item.dismissable = true;
            // A failed fetch still delivers the promotion with its texts and buttons; only
            // loadedVideo stays unset.
            if (fetcher.fetchSucceeded)
                item.loadedVideo = new ReplayVideo { videoURL = url, title = title, videoId = videoId, thumbImage = fetcher._tex };
        }));
    }
}

/// <summary>Shows the demo promotion once the main screen has been entered and the session is up.</summary>
public sealed class BobbleheadShowcasePromotion : Component
{
    public Screens.MainMenu.MainMenu? menu;

    protected override void Start() => StartRoutine(Present());

    IEnumerator Present()
    {
        // Checked anew each frame, because session, controller and visibility may come in any
        // order; a hidden bobblehead keeps the coroutine waiting.
        while (UserStateManager.Instance?.IsStateInitialized() != true || menu?._bobbleheadController is not { } shown || shown.isHidden())
            yield return null;
        BobbleheadController controller = menu._bobbleheadController;
        VideoThumbnailFetcher fetcher = Object.AddComponent<VideoThumbnailFetcher>();
        // The bubble is looked up when the item arrives, and without one the promotion is dropped
        // silently.
        yield return BobbleheadShowcase.LoadVideoPromotion(fetcher, BobbleheadShowcase.DemoVideoId, "黄昏决赛", item => controller._bubble?.Refresh(item));
    }
}
