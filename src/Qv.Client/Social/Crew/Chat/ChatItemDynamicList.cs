/*
 * Lays out chat buttons in a scrolling grid built on the general dynamic list. Create makes the
 * view and sets its measures, Setup supplies the contents and the item class, and Populate turns
 * each content into a grid entry. The list's callbacks then create a button and configure it for a
 * content, which also links the button to its entry.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>The item class of the chat button grids: contents shown by a <see cref="CrewChatButton"/>.</summary>
public sealed class ChatItemClass : ItemClass<ChatButtonContents, CrewChatButton>
{
}

/// <summary>A grid of chat buttons, in the order of its contents, up to <see cref="_maxItemsPreRow"/> a row.</summary>
public sealed class ChatItemDynamicList : DynamicScrollListBase
{
    /// <summary>
    /// Size of one button; Setup cuts fractions off for the grid cell, so 64.5 becomes 64, while
    /// the button itself gets the full value.
    /// </summary>
    public Vector2 _itemSize = new(64f, 64f);
    public int _maxItemsPreRow = 6;
    public float _fontSize = 24f;

    ChatItemClass? _itemClass;
    TextSpriteAtlas? _emoji;

    public List<ChatButtonContents>? ChatButtonContentData { get; private set; }

    /// <summary>A grid view of <paramref name="size"/> under <paramref name="parent"/>.</summary>
    public static ChatItemDynamicList Create(SceneObject parent, string name, Vector2 size, Vector2 offset, Vector2 itemSize, int perRow, TextSpriteAtlas emoji, float fontSize)
    {
        ChatItemDynamicList list = CreateVertical<ChatItemDynamicList>(parent, name, new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        list._itemSize = itemSize;
        list._maxItemsPreRow = perRow;
        list._emoji = emoji;
        list._fontSize = fontSize;
        list.alignment = Alignment.Middle;
        list.padding = new Padding(6, 6, 0, 0);
        list.spacing = new IntSize(8, 8);
        return list;
    }

    /// <summary>
    /// Must come before the list can populate. The measures are read here, so later changes to the
    /// size or row fields do not reach this item class. The contents list is kept, not copied.
    /// </summary>
    public void Setup(List<ChatButtonContents> contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        _itemClass = new ChatItemClass
        {
            Size = new IntSize((int)_itemSize.X, (int)_itemSize.Y),
            MaxItemsPerRow = _maxItemsPreRow,
            InstantiateFunc = InstantiateFunc,
            ConfigureFunc = ConfigureFunc,
        };
        ChatButtonContentData = contents;
    }

    protected override bool Populate()
    {
        // Reports false until Setup has supplied the contents.
        if (_itemClass == null || ChatButtonContentData == null)
            return false;
        // Every entry gets the same sort priority, 0, so none is ranked above another.
        foreach (ChatButtonContents contents in ChatButtonContentData)
            AddItem(new ChatItemDynamicItem(this, _itemClass, contents, 0));
        return true;
    }

    /// <summary>
    /// Needs the emoji atlas that Create stores; a list made any other way throws here.
    /// </summary>
    CrewChatButton InstantiateFunc() =>
        CrewChatButton.Create(Content.Object, _itemSize, _emoji ?? throw new InvalidOperationException("#ChatItemDynamicList - No emoji atlas"), _fontSize);

    void ConfigureFunc(CrewChatButton button, ChatButtonContents contents, int index)
    {
        button.UpdateChatButtonContents(contents);
        // Finds the entry by reference, not by equal values, and stops at the first hit. A content
        // object listed twice would therefore link its button to the first entry only.
        foreach (DynamicItem item in Items)
        {
            if (ReferenceEquals(item.Source, contents))
            {
                if (item is ChatItemDynamicItem dynamic)
                    dynamic.Component = button;
                break;
            }
        }
    }
}

/// <summary>A grid entry that knows the button showing it.</summary>
public sealed class ChatItemDynamicItem : DynamicItem
{
    public ChatItemDynamicItem(DynamicScrollListBase parent, IItemClass itemClass, object source, long sortPriority)
        : base(parent, itemClass, source, sortPriority)
    {
    }

    /// <summary>
    /// Null until ConfigureFunc has given this entry's content to a button.
    /// </summary>
    public CrewChatButton? Component { get; set; }
}
