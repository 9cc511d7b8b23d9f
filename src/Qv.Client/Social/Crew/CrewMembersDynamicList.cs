/*
 * Shows crew members as rows in a scrolling list and passes a tapped member on to the player info
 * window. A caller gives the members to Setup, then calls Initialize and Refresh; Populate turns
 * the members into items, RowFactory makes the rows, and ConfigureFunc fills a row through
 * UpdateCrewMemberInfo and links it to its item. A tap travels the other way, from the row up to
 * the list and on to the window with the list's view mode and crew model. In RoleEdit mode the
 * list also listens for kicks and removes the member itself.
 */
using System.Numerics;
using Qv.Client.Localization;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>How the player info window opens: to look, or with the role buttons of the own crew.</summary>
public enum PlayerInfoViewMode
{
    View = 0,
    RoleEdit = 1,
}

/// <summary>A crew's members as a scrolling list; a tap opens the member in the player info window.</summary>
public sealed class CrewMembersDynamicList : DynamicScrollListBase
{
    /// <summary>
    /// The row size, read by RowFactory when it makes a row, so a change has to come before the
    /// rows are made.
    /// </summary>
    public IntSize _itemSize = new(640, 72);
    /// <summary>
    /// Decides both how the info window opens and whether the list listens for kicks. OnEnable and
    /// OnDisable each test it, so changing it while the list is enabled would leave the
    /// subscription out of step.
    /// </summary>
    public PlayerInfoViewMode _viewMode;
    public PlayerInfoController? _playerInfoController;
    CrewMemberItemClass? _itemClass;
    /// <summary>
    /// The list given to Setup itself, not a copy: a kick removes an entry from it, so the caller
    /// should hand over a list it does not need unchanged.
    /// </summary>
    List<GuildMember> _members = [];
    GuildModel? _model;
    Action? _onRefreshMemberList;
    Action<GuildMember>? _onKicked;

    public Func<CrewMemberEntry>? RowFactory { get; set; }
    public IReadOnlyList<GuildMember> Members => _members;

    protected override void OnEnable()
    {
        if (_viewMode != PlayerInfoViewMode.RoleEdit || _playerInfoController == null)
            return;
        _onKicked ??= OnPlayerKickedEventListenter;
        // Removing the handler first keeps it subscribed once even if it was still attached; a
        // second subscription would run the removal and the rebuild twice for one kick.
        _playerInfoController.OnPlayerKicked -= _onKicked;
        _playerInfoController.OnPlayerKicked += _onKicked;
    }

    protected override void OnDisable()
    {
        if (_viewMode == PlayerInfoViewMode.RoleEdit && _playerInfoController != null && _onKicked != null)
            _playerInfoController.OnPlayerKicked -= _onKicked;
    }

    /// <summary>
    /// Only stores the data. The rows change once the caller has also called Initialize and
    /// Refresh, as CrewMembersView does.
    /// </summary>
    public void Setup(List<GuildMember> members, GuildModel? model, Action? onRefreshMemberListCallback)
    {
        _model = model;
        _onRefreshMemberList = onRefreshMemberListCallback;
        UpdateMembersList(members);
    }

    public void UpdateMembersList(List<GuildMember> members)
    {
        // RowFactory is looked up when a row is made, not here, so it may be set after the
        // members; if it is still missing by then, making the row throws.
        _itemClass = new CrewMemberItemClass
        {
            Size = _itemSize,
            MaxItemsPerRow = 1,
            InstantiateFunc = () => (RowFactory ?? throw new InvalidOperationException("#CrewMembersDynamicList - No row template")).Invoke(),
            ConfigureFunc = ConfigureFunc,
        };
        _members = members ?? [];
    }

    protected override bool Populate()
    {
        // Returns false when there is nothing to show: an empty crew, or a list that has not been
        // given its members yet.
        if (_members.Count == 0 || _itemClass == null)
            return false;
        // The items are added in the order of the member list, and all get sort priority 0.
        foreach (GuildMember member in _members)
            AddItem(new CrewMemberDynamicItem(this, _itemClass, member, 0));
        return true;
    }

    void ConfigureFunc(CrewMemberEntry memberEntry, GuildMember memberData, int index)
    {
        memberEntry.UpdateCrewMemberInfo(memberData);
        // Finds the item made from this very member object, so that the item knows which row shows
        // it. Comparing references works because Populate passed the same objects as sources.
        if (Items.FirstOrDefault(item => ReferenceEquals(item.Source, memberData)) is CrewMemberDynamicItem item)
            item.Component = memberEntry;
    }

    public void OnCrewMemberEntryOnClick(GuildMember? member)
    {
        // The member is null for a row that has not been filled, and the model is null before
        // Setup or when Setup was given none; in both cases the tap does nothing.
        if (member != null && _model != null)
            _playerInfoController?.ShowPlayerInfo(member, _viewMode, _model);
    }

    public void OnPlayerKickedEventListenter(GuildMember memberToKick)
    {
        // Compared by id and not by reference, so the kicked member is found even if the event
        // carries another object for the same member.
        int index = _members.FindIndex(member => member.MemberInstanceId == memberToKick.MemberInstanceId);
        if (index >= 0)
            _members.RemoveAt(index);
        // The row goes away using the list's own data, without reading the crew model again. An
        // unknown member gives index -1 and removes nothing, but the rows are still rebuilt.
        Initialize();
        Refresh();
    }
}

/// <summary>The member list's item class.</summary>
public sealed class CrewMemberItemClass : ItemClass<GuildMember, CrewMemberEntry>;

/// <summary>A member list entry and the row that shows it.</summary>
public sealed class CrewMemberDynamicItem : DynamicItem
{
    public CrewMemberDynamicItem(DynamicScrollListBase parent, IItemClass itemClass, GuildMember source, long sortPriority)
        : base(parent, itemClass, source, sortPriority)
    {
    }

    /// <summary>
    /// Null until ConfigureFunc has filled a row for this item.
    /// </summary>
    public CrewMemberEntry? Component { get; set; }
}

/// <summary>One member: role icon, emblem, name, online status, tokens given and trophies.</summary>
public sealed class CrewMemberEntry : Component
{
    public CrewAssetsScriptable _assets = CrewAssetsScriptable.CreateDefault();
    public UIImage? _memberRoleIcon;
    public EmblemController? _emblem;
    public UIImage? _memberFlag;
    public UIText? _memberName;
    public UIText? _memberOnlineStatus;
    public UIText? _memberTokenCount;
    public UIText? _memberTrophyCount;
    /// <summary>
    /// Where the emblem stands when no flag is shown. Create sets it, and UpdateCrewMemberInfo
    /// moves the emblem back to it.
    /// </summary>
    public Vector2 emblemPositionNoFlag;
    public Vector2 nicknameTextPositionNoFlag;
    GuildMember? _memberData;

    public GuildMember? Member => _memberData;
    public string StatusText => _memberOnlineStatus?.Text ?? "";

    /// <summary>
    /// Sets each part anew, and clears the role icon or name when the member has none, so a row
    /// that showed someone else keeps nothing of them.
    /// </summary>
    public void UpdateCrewMemberInfo(GuildMember memberData)
    {
        Sprite? icon = _assets.GetRoleIcon(memberData.Role);
        if (_memberRoleIcon != null)
        {
            _memberRoleIcon.Sprite = icon;
            // A role without an icon hides the image, as an image with no sprite has nothing to
            // show.
            _memberRoleIcon.Object.SetActive(icon != null);
        }
        SetText(_memberName, memberData.DisplayName ?? "");
        if (_memberOnlineStatus != null)
        {
            // The game's clock, which the members' last-seen times come from (a pinned one on a fixed-clock run).
            DateTime now = App.OnlineManager.Instance?.Now().ToDateTime() ?? DateTime.UtcNow;
            _memberOnlineStatus.Text = StatusOf(memberData, now);
            _memberOnlineStatus.Color = memberData.IsOnline ? _assets.OnLineStatusColor : _assets.OfflineStatusColor;
        }
        SetText(_memberTokenCount, CrewUI.Number(memberData.TotalTokensContributed));
        SetText(_memberTrophyCount, CrewUI.Number(memberData.NumTrophies));
        if (_memberFlag != null)
        {
            _memberFlag.Sprite = _assets.GetCountryFlagIcon(memberData.CountryCode);
            // The flag gets its sprite but stays hidden. The emblem and name therefore take their
            // no-flag positions below, where the emblem covers the flag's place.
            _memberFlag.Object.SetActive(false);
        }
        if (_emblem?.GetComponent<RectLayout>() is { } emblemRect)
            emblemRect.AnchoredPosition = emblemPositionNoFlag;
        if (_memberName?.GetComponent<RectLayout>() is { } nameRect)
            nameRect.AnchoredPosition = nicknameTextPositionNoFlag;
        _emblem?.InitialiseEmblem(memberData.EmblemData);
        _memberData = memberData;
    }

    /// <summary>"online_status" while online; else the time since the member was last seen, empty under a minute.</summary>
    public static string StatusOf(GuildMember member, DateTime utcNow)
    {
        if (member.IsOnline)
            return Text("online_status");
        // Without a localization manager there is no way to word the time, and the status is left
        // empty.
        return LocalizationManager.Instance?.GetLocalizedTimer(member.LastOnlineAt.ToDateTime(), utcNow) ?? "";
    }

    /// <summary>
    /// Looks up the parents for the list at each tap, so the row needs no reference to it; a row
    /// outside such a list ignores the tap.
    /// </summary>
    public void OnClick() => Object.GetComponentInParent<CrewMembersDynamicList>()?.OnCrewMemberEntryOnClick(_memberData);

    public static CrewMemberEntry Create(RectLayout parent, IntSize size)
    {
        SceneObject row = Node(parent.Object, "Member", new Vector2(0f, 1f), new Vector2(size.X, size.Y), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(row, Panel(CrewUI.RowColor, 14f, Ink, 2f), Color.White, raycast: true);
        var entry = row.AddComponent<CrewMemberEntry>();
        ClickButton(row, entry.OnClick);
        // Positions count from the row's middle, so this is its left edge. In a row 780 wide it is
        // -390: the role icon sits at -364 and the name at -170, while the tokens, placed from the
        // right edge, sit at 220 and the trophies at 330.
        float left = -size.X / 2f;
        SceneObject role = Node(row, "Role", new Vector2(0.5f, 0.5f), new Vector2(30f, 26f), new Vector2(left + 26f, 0f), new Vector2(0.5f, 0.5f));
        entry._memberRoleIcon = Image(role, null, Color.White);
        SceneObject flag = Node(row, "Flag", new Vector2(0.5f, 0.5f), new Vector2(36f, 24f), new Vector2(left + 70f, 0f), new Vector2(0.5f, 0.5f));
        entry._memberFlag = Image(flag, null, Color.White);
        entry.emblemPositionNoFlag = new Vector2(left + 76f, 0f);
        entry._emblem = CrewUI.Emblem(row, "Emblem", 52f, entry.emblemPositionNoFlag);
        entry.nicknameTextPositionNoFlag = new Vector2(left + 220f, 12f);
        entry._memberName = Label(row, "Name", "", 24f, Color.White, new Vector2(220f, 32f), entry.nicknameTextPositionNoFlag);
        entry._memberOnlineStatus = Label(row, "Status", "", 18f, CrewUI.SoftText, new Vector2(220f, 26f), new Vector2(left + 220f, -16f));
        Label(row, "TokenTitle", Text("tokens"), 16f, CrewUI.SoftText, new Vector2(90f, 22f), new Vector2(size.X / 2f - 170f, 14f));
        entry._memberTokenCount = Label(row, "Tokens", "", 22f, Color.White, new Vector2(90f, 28f), new Vector2(size.X / 2f - 170f, -12f));
        Label(row, "TrophyTitle", "★", 18f, Gold, new Vector2(90f, 22f), new Vector2(size.X / 2f - 60f, 14f));
        entry._memberTrophyCount = Label(row, "Trophies", "", 22f, Gold, new Vector2(90f, 28f), new Vector2(size.X / 2f - 60f, -12f));
        return entry;
    }
}
