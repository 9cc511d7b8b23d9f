using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>
/// The community hub: the configured news, the featured videos and the inbox of mail from our
/// server. Opening it marks every entry seen on the server, so an entry shown by force is shown once.
/// </summary>
public sealed partial class CommunityHubMenuDialog : QVDialog
{
    public const int EntriesShown = 4;

    CommunityHubTab _tab = CommunityHubTab.News;
    SceneObject? _list;
    UIImage? _newsTab;
    UIImage? _socialTab;
    UIImage? _inboxTab;
    bool _built;
    bool _marked;
    bool _tabSet;

    public CommunityHubTab Tab => _tab;

    /// <summary>Opens the hub over the menus on <paramref name="tab"/> (the news for None).</summary>
    public static void OpenMenu(CommunityHubTab tab) =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CommunityHubMenuDialog, false,
            dialog => (dialog as CommunityHubMenuDialog)?.SetStartingTab(tab));

    public void SetStartingTab(CommunityHubTab tab)
    {
        _tabSet = true;
        Build();
        ShowTab(tab == CommunityHubTab.None ? CommunityHubTab.News : tab);
    }

    public override void Open()
    {
        Build();
        // A tab set up before the opening (and a mail opened on it) stays as it is.
        if (!_tabSet)
            ShowTab(_tab);
        base.Open();
        MarkSeen();
    }

    public void ShowTab(CommunityHubTab tab)
    {
        _tab = tab;
        if (_newsTab != null)
            _newsTab.Color = tab == CommunityHubTab.News ? Color.White : Color.White.WithAlpha(0.45f);
        if (_socialTab != null)
            _socialTab.Color = tab == CommunityHubTab.Social ? Color.White : Color.White.WithAlpha(0.45f);
        if (_inboxTab != null)
            _inboxTab.Color = tab == CommunityHubTab.Inbox ? Color.White : Color.White.WithAlpha(0.45f);
        CloseOpenMail();
        _newsContent?.SetActive(tab == CommunityHubTab.News);
        _list?.SetActive(tab != CommunityHubTab.News);
        if (tab == CommunityHubTab.News)
        {
            ClearList();
            PopulateNewsEntries();
        }
        else if (tab == CommunityHubTab.Inbox)
        {
            PopulateInboxEntries();
            AnalyticsController.SendUIFlowEvent("community_hub_inbox");
        }
        else
        {
            FillList();
            AnalyticsController.SendUIFlowEvent("community_hub_tv");
        }
        RefreshInboxButtonHighlight();
    }

    void MarkSeen()
    {
        if (_marked || UserStateManager.Instance is not { } users)
            return;
        _marked = true;
        users.ExecuteAction(new PlayerMarkCommunityHubEntriesSeen());
    }

    void ClearList()
    {
        _inboxEntries.Clear();
        if (_list == null)
            return;
        for (int i = _list.Transform.ChildCount - 1; i >= 0; i--)
            _list.Transform.GetChild(i).Object.Destroy();
    }

    void FillList()
    {
        if (_list == null)
            return;
        ClearList();
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : null;
        List<(string Title, string Line, string Body)> entries = config != null ? Entries(config, _tab) : [];
        if (entries.Count == 0)
        {
            Label(_list, "Empty", Text("community_hub_empty"), 26f, Ink.WithAlpha(0.6f), new Vector2(600f, 60f));
            return;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            (string title, string line, string body) = entries[i];
            SceneObject card = Node(_list, "Entry" + i, new Vector2(0.5f, 1f), new Vector2(660f, 78f), new Vector2(0f, -8f - i * 86f));
            Image(card, Panel(Color.Parse("#EEF3FB"), 16f, Color.Parse("#0B153030"), 2f), Color.White);
            UIText head = Label(card, "Title", title, 24f, Color.Parse("#1E4E9A"), new Vector2(420f, 30f), new Vector2(-110f, 18f));
            head.Alignment = TextAlignment.Left;
            UIText when = Label(card, "Line", line, 18f, Ink.WithAlpha(0.6f), new Vector2(200f, 30f), new Vector2(220f, 18f));
            when.Alignment = TextAlignment.Right;
            UIText text = Label(card, "Body", body, 19f, Ink, new Vector2(630f, 34f), new Vector2(0f, -16f));
            text.Alignment = TextAlignment.Left;
            text.WordWrap = true;
        }
    }

    /// <summary>What the social tab lists, top first: the featured videos with author and length.</summary>
    public static List<(string Title, string Line, string Body)> Entries(SharedGameConfig config, CommunityHubTab tab)
    {
        ArgumentNullException.ThrowIfNull(config);
        var entries = new List<(string Title, string Line, string Body)>();
        foreach (LogicCommunityHubFeaturedVideo video in config.CommunityHubFeaturedVideos.Values.Take(EntriesShown))
            entries.Add((Text(video.Title ?? ""), string.Join("  ·  ", new[] { video.Author, video.Length }.Where(s => !string.IsNullOrEmpty(s))), ""));
        return entries;
    }

    void Build()
    {
        if (_built)
            return;
        _built = true;
        SceneObject root = Object;
        SceneObject ribbon = Node(root, "Ribbon", new Vector2(0.5f, 1f), new Vector2(340f, 58f), new Vector2(0f, 0f));
        Image(ribbon, Pill(Color.Parse("#7FC8FF"), Color.Parse("#2F7FD8"), Ink, 29f), Color.White);
        Label(ribbon, "Title", Text("community_hub_title"), 30f, Color.White, new Vector2(320f, 50f));
        _newsTab = TabButton(root, "NewsTab", "community_hub_news", -230f, () => ShowTab(CommunityHubTab.News));
        _socialTab = TabButton(root, "SocialTab", "community_hub_videos", 0f, () => ShowTab(CommunityHubTab.Social));
        _inboxTab = TabButton(root, "InboxTab", "community_hub_inbox", 230f, () => ShowTab(CommunityHubTab.Inbox));
        _list = Node(root, "List", new Vector2(0.5f, 1f), new Vector2(680f, 370f), new Vector2(0f, -110f));
        BuildNewsContent(root);
        BuildInbox(root);
        TextButton(root, "Close", "close", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(0f, 48f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 28f);
    }

    static UIImage TabButton(SceneObject root, string name, string key, float x, Action onClick)
    {
        SceneObject tab = TextButton(root, name, key, new Vector2(0.5f, 1f), new Vector2(210f, 52f), new Vector2(x, -78f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), onClick, 26f);
        return tab.GetComponent<UIImage>()!;
    }
}
