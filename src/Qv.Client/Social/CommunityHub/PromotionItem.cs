using Qv.Client.UI;

namespace Qv.Client.Social.CommunityHub;

/// <summary>
/// A promotion the main screen's bobblehead presents in its bubble: one or two lines of text, up to
/// two buttons and, when one was loaded, a community video shown as a replay button.
/// </summary>
public sealed class PromotionItem
{
    public const float DefaultMinShowDelay = 2f;
    public const int DefaultPriority = 100;

    public int id;
    public string[] textKeys = [];
    public string[] promotionItemDescriptionReplaceStrings = [];
    public float textTime;
    public ReplayVideo? loadedVideo;
    public Func<bool>? canShow;
    public Action? onShow;
    public int maxViewCount;
    public int minIndex;
    public float minShowDelay = DefaultMinShowDelay;
    public float minTimeBetweenShows;
    public int priority = DefaultPriority;
    public string btn1TextKey = "";
    public string btn2TextKey = "";
    public Action<IMenuScreen?>? btn1Delegate;
    public Action<IMenuScreen?>? btn2Delegate;
    public bool dismissable;
    public string bubbleTemplate = "";

    /// <summary>A record with the defaults, filled by <paramref name="action"/>.</summary>
    public static PromotionItem ItemWithAction(Action<PromotionItem> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var item = new PromotionItem();
        action(item);
        return item;
    }

    public void OnShow() => onShow?.Invoke();
}
