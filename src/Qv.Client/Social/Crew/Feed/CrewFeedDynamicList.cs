using System.Numerics;
using Qv.Client.Social.Crew.Chat;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;

namespace Qv.Client.Social.Crew.Feed;

/// <summary>The item class of the feed list: a message shown by a <see cref="CrewFeedMessageEntry"/>.</summary>
public sealed class CrewFeedItemClass : ItemClass<BaseFeedMessage, CrewFeedMessageEntry>
{
}

/// <summary>A feed entry that knows the view showing it.</summary>
public sealed class CrewFeedDynamicItem : DynamicItem
{
    public CrewFeedDynamicItem(DynamicScrollListBase parent, IItemClass itemClass, object source, long sortPriority)
        : base(parent, itemClass, source, sortPriority)
    {
    }

    public CrewFeedMessageEntry? Component { get; set; }
}

/// <summary>The crew's feed, oldest message at the top and the newest at the bottom; views only for the rows on screen.</summary>
public sealed class CrewFeedDynamicList : DynamicScrollListBase
{
    public Vector2 _itemSize = CrewFeedMessageEntry.Size;

    CrewFeedItemClass? _itemClass;
    CrewChatAssetsScriptable? _assets;
    EmblemAssetsScriptable? _emblems;
    readonly List<BaseFeedMessage> _messages = [];
    bool _hasMessages;

    /// <summary>The messages shown, oldest first; empty before the first set-up.</summary>
    public IReadOnlyList<BaseFeedMessage> Messages => _messages;

    /// <summary>Now, for the entries' times; the session's clock unless a test sets it.</summary>
    public Func<Qv.Shared.Values.MetaTime>? Now { get; set; }

    public static CrewFeedDynamicList Create(SceneObject parent, string name, Vector2 size, Vector2 offset, CrewChatAssetsScriptable assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        CrewFeedDynamicList list = CreateVertical<CrewFeedDynamicList>(parent, name, new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        list._assets = assets;
        list._emblems = EmblemAssetsScriptable.CreateDefault();
        list.alignment = Alignment.Middle;
        list.padding = new Padding(4, 4, 0, 0);
        list.spacing = new IntSize(0, 6);
        return list;
    }

    public void Setup(IEnumerable<BaseFeedMessage?> feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        _itemClass ??= new CrewFeedItemClass
        {
            Size = new IntSize((int)_itemSize.X, (int)_itemSize.Y),
            MaxItemsPerRow = 1,
            InstantiateFunc = InstantiateFunc,
            ConfigureFunc = ConfigureFunc,
        };
        RefreshMessages(feed);
    }

    /// <summary>Takes the feed's messages in its order (oldest first).</summary>
    public void RefreshMessages(IEnumerable<BaseFeedMessage?> feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        _messages.Clear();
        foreach (BaseFeedMessage? message in feed)
        {
            if (message != null)
                _messages.Add(message);
        }
        _hasMessages = true;
    }

    public void ClearMessages() => DestroyItems();

    /// <summary>Whether the reader is within one message of the bottom.</summary>
    public bool ShouldJumpToBottom()
    {
        float y = Content.AnchoredPosition.Y;
        float contentHeight = Content.SizeDelta.Y;
        float viewport = ViewportHeight();
        return y >= contentHeight - (viewport + _itemSize.Y);
    }

    /// <summary>Scrolls so that the newest message sits at the bottom edge, when the messages overflow the viewport.</summary>
    public void SetBottom()
    {
        if (_messages.Count == 0)
            return;
        float offset = (_itemSize.Y + spacing.Y) * _messages.Count - ViewportHeight();
        if (offset > 0f)
            Content.AnchoredPosition = new Vector2(0f, offset);
    }

    float ViewportHeight()
    {
        RectLayout viewport = Viewport;
        float height = viewport.Rect.Height;
        return height > 0f ? height : viewport.SizeDelta.Y;
    }

    protected override bool Populate()
    {
        if (_itemClass == null || !_hasMessages)
            return false;
        foreach (BaseFeedMessage message in _messages)
            AddItem(new CrewFeedDynamicItem(this, _itemClass, message, 0));
        return true;
    }

    CrewFeedMessageEntry InstantiateFunc()
    {
        CrewFeedMessageEntry entry = CrewFeedMessageEntry.Create(Content.Object, _assets!, _emblems);
        entry.Now = Now;
        return entry;
    }

    void ConfigureFunc(CrewFeedMessageEntry entry, BaseFeedMessage message, int index)
    {
        entry.UpdateCrewFeedMessageEntry(message);
        foreach (DynamicItem item in Items)
        {
            if (ReferenceEquals(item.Source, message))
            {
                if (item is CrewFeedDynamicItem feedItem)
                    feedItem.Component = entry;
                break;
            }
        }
    }
}
