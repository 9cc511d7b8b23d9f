using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>
/// A page's virtualised list of quest cards, two to a row: only the rows that overlap the viewport
/// hold a card, and a card that scrolls out is handed to the next row that scrolls in.
/// </summary>
public sealed class QuestDynamicList : DynamicScrollListBase
{
    public int _itemsPerRow = 2;

    QuestType _type;
    QuestTab? _tabInstance;
    ItemClass<QuestScene.QuestItem, QuestEntry>? _itemClass;
    RectLayout? _cardParent;

    public QuestType Type => _type;

    /// <summary>The items in display order.</summary>
    public IEnumerable<QuestScene.QuestItem> Sources => Items.Select(item => (QuestScene.QuestItem)item.Source);

    public static QuestDynamicList Create(SceneObject page, Vector2 size, Vector2 offset)
    {
        QuestDynamicList list = CreateVertical<QuestDynamicList>(page, "List", new Vector2(0.5f, 1f), size, offset, new Vector2(0.5f, 1f));
        SceneObject view = list.Object;
        list._cardParent = view.GetComponent<ScrollView>()!.Content;
        list.alignment = Alignment.Middle;
        list.padding = new Padding(4, 8, 0, 0);
        list.spacing = new IntSize(30, 12);
        list.emptyListIndicator = UIBuild.Label(view, "Empty", UIBuild.Text("quest_list_empty"), 28f, Color.Parse("#B0BEC5"),
            new Vector2(800f, 60f)).Object.GetComponent<RectLayout>();
        return list;
    }

    public void Setup(QuestType type, QuestTab tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        _tabInstance = tab;
        _type = type;
        _itemClass = new ItemClass<QuestScene.QuestItem, QuestEntry>
        {
            Size = new IntSize((int)QuestEntry.Width, (int)QuestEntry.Height),
            MaxItemsPerRow = _itemsPerRow,
            InstantiateFunc = CreateCard,
            ConfigureFunc = ConfigureFunc,
        };
    }

    QuestEntry CreateCard()
    {
        QuestEntry card = QuestEntry.Create(_cardParent!.Object, "Card", Vector2.Zero);
        card.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
        return card;
    }

    protected override bool Populate()
    {
        if (_itemClass == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return true;
        foreach (QuestScene.QuestItem item in QuestScene.ListContents(player, _type))
            AddItem(_itemClass, item, 0);
        return true;
    }

    void ConfigureFunc(QuestEntry card, QuestScene.QuestItem item, int index)
    {
        if (item.CrewQuest != null)
            card.SetupCrew(item.CrewQuest, _tabInstance?.Scene, item.Progression, this, _tabInstance);
        else
            card.Setup(item.Quest, _tabInstance?.Scene, item.IsLocked, item.LockedIsPremium, item.Progression, this, _tabInstance);
    }

    /// <summary>Whether the list already shows exactly these items, so a refresh need not rebuild it.</summary>
    public bool Shows(IReadOnlyList<QuestScene.QuestItem> items)
    {
        if (!IsInitialized || items.Count != Items.Count)
            return false;
        for (int i = 0; i < items.Count; i++)
            if (!Equals(items[i], Items[i].Source))
                return false;
        return true;
    }

    /// <summary>Adds the cards now on screen, in display order.</summary>
    public void CollectCards(List<QuestEntry> into)
    {
        foreach (DynamicItem item in Items)
            if (item.isVisible && item.HasLiveInstance && item.instance!.GetComponent<QuestEntry>() is { } card)
                into.Add(card);
    }

    /// <summary>Refreshes the countdowns of the cards on screen.</summary>
    public void RefreshTimers()
    {
        foreach (DynamicItem item in Items)
            if (item.isVisible && item.HasLiveInstance)
                item.instance!.GetComponent<QuestEntry>()?.RefreshTimer();
    }

    /// <summary>Takes a claimed quest's entry out, disposes of its card and lays the rest out again.</summary>
    public void RemoveQuest(LogicBattlePassQuest quest, QuestEntry card)
    {
        int at = Items.FindIndex(item => ReferenceEquals(((QuestScene.QuestItem)item.Source).Quest, quest));
        if (at >= 0)
        {
            DynamicItem item = Items[at];
            Items.RemoveAt(at);
            if (item.HasLiveInstance)
                item.ItemClass.Destroy(item.instance!);
        }
        else if (!card.IsDestroyed)
        {
            card.Object.Destroy();
        }
        Refresh();
        Initialize();
    }

    public void CollapseCallback() => Initialize();

    public void SelectCallback() => Initialize();
}
