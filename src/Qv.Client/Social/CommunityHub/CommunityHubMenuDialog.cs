using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>
/// The community hub: the configured news with its carousel, the videos and social pages, and the
/// inbox of mail from our server. Opening it marks every entry seen on the server, so an entry shown
/// by force is shown once.
/// </summary>
public sealed partial class CommunityHubMenuDialog : QVDialog
{
    CommunityHubTab _tab = CommunityHubTab.News;
    SceneObject? _list;
    UIImage? _newsTab;
    UIImage? _socialTab;
    UIImage? _inboxTab;
    RadioButtonController? _tabStrip;
    bool _built;
    bool _marked;
    bool _tabSet;

    CommunityHubSocialManager? _socialManager;

    public CommunityHubTab Tab => _tab;
    public CommunityHubSocialManager? Social => _socialManager;

    static bool SocialEnabled => UserStateManager.TryGetPlayer(out var player) && player.GameConfig.CommunityHubSettings.EnableQVTV;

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

    public void OpenNews() => ShowTab(CommunityHubTab.News);

    public void OpenSocial() => ShowTab(CommunityHubTab.Social);

    /// <summary>Shows a tab; the social tab only while the configuration lets it open (else the news).</summary>
    public void ShowTab(CommunityHubTab tab)
    {
        if (tab == CommunityHubTab.Social && !SocialEnabled)
            tab = CommunityHubTab.News;
        _tab = tab;
        _tabStrip?.ToggleRadioButton((int)tab);
        foreach ((UIImage? button, CommunityHubTab id) in (ReadOnlySpan<(UIImage?, CommunityHubTab)>)[(_newsTab, CommunityHubTab.News), (_socialTab, CommunityHubTab.Social), (_inboxTab, CommunityHubTab.Inbox)])
        {
            if (button?.GetComponent<ExpandingElement>() is not { } widening)
                continue;
            if (id == tab)
                widening.Expand();
            else
                widening.ResetElement();
        }
        CloseOpenMail();
        _newsContent?.SetActive(tab == CommunityHubTab.News);
        _socialManager?.Object.SetActive(tab == CommunityHubTab.Social);
        _list?.SetActive(tab == CommunityHubTab.Inbox);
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
            ClearList();
            _socialManager?.Build();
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

    void Build()
    {
        if (_built)
            return;
        _built = true;
        SceneObject root = Object;
        SceneObject ribbon = Node(root, "Ribbon", new Vector2(0.5f, 1f), new Vector2(340f, 58f), new Vector2(0f, 0f));
        Image(ribbon, Pill(Color.Parse("#7FC8FF"), Color.Parse("#2F7FD8"), Ink, 29f), Color.White);
        Label(ribbon, "Title", Text("community_hub_title"), 30f, Color.White, new Vector2(320f, 50f));
        // One tab lit at a time, the others dimmed, whichever way the tab was chosen.
        _tabStrip = root.GetComponent<RadioButtonController>() ?? root.AddComponent<RadioButtonController>();
        // The tabs stand in a centred row; the open one is wider, and the row closes up when the social tab is off.
        SceneObject tabs = Node(root, "Tabs", new Vector2(0.5f, 1f), new Vector2(TabOpenWidth + 2f * (TabWidth + TabSpacing), 52f), new Vector2(0f, -78f));
        LayoutGroup row = tabs.AddComponent<LayoutGroup>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = TabSpacing;
        row.FitContent = true;
        _newsTab = TabButton(tabs, "NewsTab", "community_hub_news", OpenNews, CommunityHubTab.News);
        _socialTab = TabButton(tabs, "SocialTab", "community_hub_videos", OpenSocial, CommunityHubTab.Social);
        _inboxTab = TabButton(tabs, "InboxTab", "community_hub_inbox", () => ShowTab(CommunityHubTab.Inbox), CommunityHubTab.Inbox);
        _list = Node(root, "List", new Vector2(0.5f, 1f), new Vector2(680f, 370f), new Vector2(0f, -110f));
        BuildNewsContent(root);
        _socialManager = CommunityHubSocialManager.Create(root, _assets);
        _socialTab?.Object.SetActive(SocialEnabled);
        BuildInbox(root);
        TextButton(root, "Close", "close", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(0f, 48f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 28f);
    }

    /// <summary>The width of a tab, and of the open one.</summary>
    public const float TabWidth = 200f;
    public const float TabOpenWidth = 240f;
    const float TabSpacing = 20f;

    static UIImage TabButton(SceneObject row, string name, string key, Action onClick, CommunityHubTab id)
    {
        SceneObject tab = TextButton(row, name, key, new Vector2(0f, 0.5f), new Vector2(TabWidth, 52f), Vector2.Zero,
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), onClick, 26f);
        LayoutElement element = tab.AddComponent<LayoutElement>();
        element.PreferredWidth = TabWidth;
        ExpandingElement widening = tab.AddComponent<ExpandingElement>();
        widening._layoutElement = element;
        widening._origWidth = TabWidth;
        widening._expandedWidth = TabOpenWidth;
        SimpleIconRadioButton radio = tab.AddComponent<SimpleIconRadioButton>();
        radio.dim = 0.45f;
        radio.InitRadioButton((int)id);
        radio.IsToggled = false;
        return tab.GetComponent<UIImage>()!;
    }
}
