/*
 * Provides the rows of a crew list and the scrolling list that owns them. CrewDynamicList gets its
 * records either from a discovery request, polled in Update, or from a search response handed to
 * it; both paths store _crews, then call Initialize and Refresh. Populate turns the records into
 * items, InstantiateFunc builds rows and ConfigureFunc fills them. Setup has to come first,
 * because Populate adds nothing without the item class made there. A tap on a row raises the
 * static OnCrewSelected event with the record that row shows.
 */
using System.Numerics;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>One crew of a crew list: emblem, name, members and trophies; a tap announces the crew.</summary>
public sealed class CrewEntry : Component
{
    /// <summary>
    /// Shared by all rows, so a subscriber hears taps from any crew list and should remove its
    /// handler when it is done.
    /// </summary>
    static readonly StateSlot<Action<GuildDiscoveryInfo>?> s_onCrewSelected = new(() => static _ => { });

    /// <summary>A row was tapped; starts with an empty handler.</summary>
    public static event Action<GuildDiscoveryInfo>? OnCrewSelected
    {
        add => s_onCrewSelected.Value += value;
        remove => s_onCrewSelected.Value -= value;
    }

    public EmblemController? _crewEmblem;
    public UIText? _crewName;
    public UIText? _crewMemberCount;
    public UIText? _crewTrophyCount;
    public UIText? _crewTokenCount;
    public UIText? _crewType;
    GuildDiscoveryInfo? _crewInfo;
    Action? _onclick;
    Button? _button;

    public GuildDiscoveryInfo? CrewInfo => _crewInfo;

    /// <summary>
    /// Can be called again to give the row another crew: it repaints the labels and stores the
    /// record, so later taps announce the new one.
    /// </summary>
    public void UpdateCrewInfo(GuildDiscoveryInfo guildInfo)
    {
        _crewEmblem?.InitialiseEmblem(guildInfo.EmblemData);
        SetText(_crewName, guildInfo.DisplayName ?? "");
        SetText(_crewMemberCount, CrewUI.Ratio(guildInfo.NumMembers, guildInfo.MaxNumMembers));
        SetText(_crewTrophyCount, CrewUI.Number(guildInfo.TotalTrophies));
        // The token label is deliberately blanked rather than given the crew's total.
        SetText(_crewTokenCount, "");
        SetText(_crewType, CrewUI.JoinTypeText(guildInfo.JoinType));
        _crewInfo = guildInfo;
    }

    public void OnCrewEntryOnClick()
    {
        // A row that has not been given a crew yet ignores taps.
        if (_crewInfo != null)
            s_onCrewSelected.Value?.Invoke(_crewInfo);
    }

    protected override void OnEnable()
    {
        _onclick ??= OnCrewEntryOnClick;
        _button ??= GetComponent<Button>();
        if (_button != null)
        {
            // Removing before adding keeps a single subscription: if OnEnable ran twice with no
            // OnDisable between, one tap would still raise the event once.
            _button.Clicked -= _onclick;
            _button.Clicked += _onclick;
        }
    }

    protected override void OnDisable()
    {
        if (_button != null && _onclick != null)
            _button.Clicked -= _onclick;
    }

    public static CrewEntry Create(RectLayout parent, IntSize size)
    {
        SceneObject row = Node(parent.Object, "CrewEntry", new Vector2(0f, 1f), new Vector2(size.X, size.Y), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(row, Panel(CrewUI.RowColor, 14f, Ink, 2f), Color.White, raycast: true);
        // The empty action is there to give the row a Button; the real handler is attached in
        // OnEnable. It comes before CrewEntry is added, so the lookup there can find the button.
        ClickButton(row, () => { });
        var entry = row.AddComponent<CrewEntry>();
        // Offsets are measured from the row's centre. For a width of 560 the left edge is -280,
        // which puts the emblem at -240 and the name at -75; the right-hand figures count back
        // from 280, with trophies at 240.
        float left = -size.X / 2f;
        entry._crewEmblem = CrewUI.Emblem(row, "Emblem", 52f, new Vector2(left + 40f, 0f));
        entry._crewName = Label(row, "Name", "", 24f, Color.White, new Vector2(250f, 34f), new Vector2(left + 205f, 12f));
        entry._crewType = Label(row, "Type", "", 17f, CrewUI.SoftText, new Vector2(250f, 24f), new Vector2(left + 205f, -16f));
        entry._crewMemberCount = Label(row, "Members", "", 20f, Color.White, new Vector2(70f, 30f), new Vector2(size.X / 2f - 140f, 0f));
        Label(row, "TrophyIcon", "★", 20f, Gold, new Vector2(30f, 30f), new Vector2(size.X / 2f - 90f, 0f));
        entry._crewTrophyCount = Label(row, "Trophies", "", 20f, Gold, new Vector2(80f, 30f), new Vector2(size.X / 2f - 40f, 0f));
        entry._crewTokenCount = Label(row, "Tokens", "", 16f, CrewUI.SoftText, new Vector2(10f, 20f), new Vector2(size.X / 2f - 8f, -20f));
        return entry;
    }
}

/// <summary>A crew list's item class: crew discovery records shown by crew entries.</summary>
public sealed class CrewItemClass : ItemClass<GuildDiscoveryInfo, CrewEntry>;

/// <summary>A crew list's entry and the row that shows it.</summary>
public sealed class CrewDynamicItem : DynamicItem
{
    public CrewDynamicItem(DynamicScrollListBase parent, IItemClass itemClass, GuildDiscoveryInfo source, long sortPriority)
        : base(parent, itemClass, source, sortPriority)
    {
    }

    /// <summary>
    /// Null until ConfigureFunc has filled a row for this item.
    /// </summary>
    public CrewEntry? Component { get; set; }
}

/// <summary>The recommended crews (asked of the crew client) or a search's results, as a scrolling list.</summary>
public sealed class CrewDynamicList : DynamicScrollListBase
{
    /// <summary>
    /// Read by Setup for the item class and again by InstantiateFunc for each new row, so change it
    /// before Setup to keep the two equal.
    /// </summary>
    public IntSize _itemSize = new(560, 70);
    CrewItemClass? _itemClass;
    List<GuildDiscoveryInfo>? _crews;
    Task<Qv.Backend.Protocol.GuildSearchResponse>? _discovery;

    public IReadOnlyList<GuildDiscoveryInfo> Crews => _crews ?? [];

    /// <summary>
    /// With false it just prepares the item class, and the crews come later through
    /// RefreshGuildDiscoveryResponse. With true, a missing client or session means no request is
    /// sent and the list stays as it is.
    /// </summary>
    public void Setup(bool findRecommendedCrews)
    {
        _itemClass = new CrewItemClass
        {
            Size = _itemSize,
            MaxItemsPerRow = 1,
            InstantiateFunc = InstantiateFunc,
            ConfigureFunc = ConfigureFunc,
        };
        if (findRecommendedCrews && CrewUI.Client is { } client && client.Phase != Qv.Backend.Crew.CrewClientPhase.NoSession)
            _discovery = client.DiscoverCrews();
    }

    protected override void Update()
    {
        base.Update();
        if (_discovery is { IsCompleted: true } discovery)
        {
            // Emptied first so the answer is handled once; a failed or cancelled request is passed
            // on as null and gives an empty list.
            _discovery = null;
            OnDiscoverCrewsCallback(discovery.IsCompletedSuccessfully ? discovery.Result : null);
        }
    }

    public void OnDiscoverCrewsCallback(Qv.Backend.Protocol.GuildSearchResponse? response)
    {
        // A null response or null results become an empty list, and OfType drops null entries.
        _crews = [.. (response?.Results ?? []).OfType<GuildDiscoveryInfo>()];
        Initialize();
        Refresh();
    }

    public void RefreshGuildDiscoveryResponse(Qv.Backend.Protocol.GuildSearchResponse? response)
    {
        _crews = response?.Results is { Count: > 0 } results ? [.. results.OfType<GuildDiscoveryInfo>()] : [];
        Initialize();
        Refresh();
    }

    protected override bool Populate()
    {
        // False tells the caller that no items were added, whether the crews are missing or Setup
        // has not run.
        if (_crews == null || _crews.Count == 0 || _itemClass == null)
            return false;
        foreach (GuildDiscoveryInfo crew in _crews)
            AddItem(new CrewDynamicItem(this, _itemClass, crew, 0));
        return true;
    }

    CrewEntry InstantiateFunc() => CrewEntry.Create(Content, _itemSize);

    void ConfigureFunc(CrewEntry crewEntry, GuildDiscoveryInfo crewData, int index)
    {
        crewEntry.UpdateCrewInfo(crewData);
        // Finds the list item by the identity of its record, not by index or equal content, and
        // links the row to it. If no item matches, the row is still filled.
        if (Items.FirstOrDefault(item => ReferenceEquals(item.Source, crewData)) is CrewDynamicItem item)
            item.Component = crewEntry;
    }
}
