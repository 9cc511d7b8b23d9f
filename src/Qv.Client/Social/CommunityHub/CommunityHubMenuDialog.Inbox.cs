/*
 * Runs the inbox half of the hub dialog, which swaps between a list of mail rows and a view of one
 * open mail. BuildInbox creates the view once; after that PopulateInboxEntries rebuilds the rows
 * from the player's inbox and a click on a row leads to OpenMail. Reading, claiming and deleting
 * each go through a player action that is dry-run first and executed only if accepted, followed by
 * a player data notification that lets the sidebar refresh. OpenedMail is the shared state:
 * OpenMail sets it, CloseOpenMail clears it, and the claim and delete buttons act on it.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.CommunityHub;

/// <summary>The inbox tab: the mail list, one open mail with its attachments, the claim and the delete.</summary>
public sealed partial class CommunityHubMenuDialog
{
    /// <summary>
    /// The rows now in the list, in display order. ClearList empties this together with the scene
    /// objects, so the two must be rebuilt together.
    /// </summary>
    readonly List<CommunityHubInboxEntry> _inboxEntries = new();
    /// <summary>
    /// This and the widgets below are null until BuildInbox has run, which is why their users check
    /// for null.
    /// </summary>
    SceneObject? _mailView;
    SceneObject? _inboxHighlight;
    UIText? _mailDate;
    UIText? _mailTitle;
    UIText? _mailContent;
    /// <summary>
    /// The container is the framed box that is shown or hidden as a whole; the content inside it
    /// holds only the cards, so it can be emptied without touching the frame.
    /// </summary>
    SceneObject? _rewardsContainer;
    SceneObject? _rewardsContent;
    SceneObject? _claimButton;
    SceneObject? _dismissButton;

    public IReadOnlyList<CommunityHubInboxEntry> InboxEntries => _inboxEntries;
    /// <summary>
    /// Null while the list is showing. The buttons read it when clicked, so it must name the mail
    /// on screen.
    /// </summary>
    public PlayerMailItem? OpenedMail { get; private set; }
    public bool IsMailViewShown => _mailView?.ActiveSelf == true;
    public bool IsClaimShown => _claimButton?.ActiveSelf == true;
    public bool IsDismissShown => _dismissButton?.ActiveSelf == true;
    public bool IsInboxHighlighted => _inboxHighlight?.ActiveSelf == true;
    public int RewardCardCount => _rewardsContent?.Transform.ChildCount ?? 0;

    public override void OnBackButtonPress()
    {
        // Back from an open mail returns to the list first.
        if (IsMailViewShown)
        {
            CloseOpenMail();
            return;
        }
        base.OnBackButtonPress();
    }

    /// <summary>Simple mail only, newest first; other kinds are not the hub's.</summary>
    public static List<PlayerMailItem> SimpleMail(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var mail = new List<PlayerMailItem>();
        List<MetaPlayerMailItem> inbox = player.Inbox.MailInbox ?? [];
        // Walking backwards gives newest first only as long as the inbox keeps mail in order of
        // arrival; nothing here sorts by date.
        for (int i = inbox.Count - 1; i >= 0; i--)
        {
            // Both the item type and its contents must match, so callers can rely on Contents
            // being a PlayerMail.
            if (inbox[i] is PlayerMailItem { Contents: PlayerMail } item)
                mail.Add(item);
        }
        return mail;
    }

    /// <summary>Whether any simple mail is unread or still holds attachments to take.</summary>
    public static bool IsMailWaiting(PlayerModel player) => SimpleMail(player).Exists(m => m.IsWaiting);

    public void OpenInbox() => ShowTab(CommunityHubTab.Inbox);

    public void RefreshInbox() => PopulateInboxEntries();

    /// <summary>
    /// Without a player the dot goes dark. The dot is not updated by rebuilding the list, so
    /// whatever changes mail has to call this too.
    /// </summary>
    public void RefreshInboxButtonHighlight() =>
        _inboxHighlight?.SetActive(UserStateManager.TryGetPlayer(out PlayerModel? player) && IsMailWaiting(player));

    /// <summary>Destroys the list and builds it again from the inbox.</summary>
    public void PopulateInboxEntries()
    {
        // Comes before the null check so that stale rows are forgotten even when there is no list
        // object to fill.
        ClearList();
        if (_list == null)
            return;
        List<PlayerMailItem> mail = UserStateManager.TryGetPlayer(out PlayerModel? player) ? SimpleMail(player) : [];
        for (int i = 0; i < mail.Count; i++)
        {
            CommunityHubInboxEntry entry = CommunityHubInboxEntry.Create(_list, i);
            entry.Setup(mail[i], OpenMail);
            _inboxEntries.Add(entry);
        }
        // The notice is a child of the list like the rows are, so the next ClearList removes it as
        // well. A missing player also ends up here, with an empty list.
        if (mail.Count == 0)
            Label(_list, "NoMail", Text("community_hub_inbox_empty"), 26f, Ink.WithAlpha(0.6f), new Vector2(600f, 60f));
    }

    /// <summary>Shows the mail with its attachments or its delete button, and marks it read.</summary>
    public void OpenMail(PlayerMailItem mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        // Leaves the screen and OpenedMail untouched when the mail is of another kind or the view
        // is not built yet.
        if (mail.Contents is not PlayerMail contents || _mailView == null)
            return;
        OpenedMail = mail;
        _list?.SetActive(false);
        _mailView.SetActive(true);
        SetText(_mailDate, CommunityHubInboxEntry.DateText(mail));
        SetText(_mailTitle, Text(contents.TitleKey ?? ""));
        // Configured texts can hold a backslash followed by the letter n, which is turned into a
        // real line break here.
        SetText(_mailContent, Text(contents.TextKey ?? "").Replace("\\n", "\n", StringComparison.Ordinal) + "\n\n");
        // Decides between the two buttons, which share one spot: mail with rewards waiting offers
        // the claim, other mail the delete. Attachments therefore have to be taken before the
        // delete button appears.
        bool rewardsWaiting = CommunityHubInboxEntry.HasRewardsWaiting(mail);
        _rewardsContainer?.SetActive(rewardsWaiting);
        if (rewardsWaiting)
            RefreshInboxRewards(mail);
        _claimButton?.SetActive(rewardsWaiting);
        _dismissButton?.SetActive(!rewardsWaiting);

        // The mail is already on screen at this point, so a refused or impossible read action
        // leaves it open and merely unread.
        if (!mail.IsRead && mail.Contents.Id is { } id && UserStateManager.Instance is { } users)
        {
            var read = new PlayerMarkMailRead(id, true);
            if (users.DryExecuteAction(read, logFailed: true))
            {
                users.ExecuteAction(read);
                MailChanged();
            }
        }
        foreach (CommunityHubInboxEntry entry in _inboxEntries)
        {
            if (entry.Mail == mail)
            {
                // Set up again after the read action, so that the row shows the mail's present
                // state and not the one it was built with.
                entry.Setup(mail, OpenMail);
                entry.Highlight();
            }
            else
            {
                entry.Unhighlight();
            }
        }
        RefreshInboxButtonHighlight();
    }

    // What shows that mail waits outside the hub (the sidebar's tab) hears of each change.
    static void MailChanged() => GameManager.Instance?.NotifyPlayerDataChange();

    /// <summary>
    /// ShowTab also calls this on every tab change and sets the list's visibility afterwards. That
    /// order matters, because this method shows the list whichever tab is chosen.
    /// </summary>
    public void CloseOpenMail()
    {
        OpenedMail = null;
        _mailView?.SetActive(false);
        _list?.SetActive(true);
        foreach (CommunityHubInboxEntry entry in _inboxEntries)
            entry.Unhighlight();
    }

    /// <summary>Takes the attachments and shows them as a box in the gacha scene; a refused claim only redraws the mail.</summary>
    public bool ClaimMailRewards(PlayerMailItem mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        UserStateManager users = UserStateManager.Require();
        // Mail of another kind or without an id is turned away here together with a claim the dry
        // run refuses, before anything is changed.
        if (mail.Contents is not PlayerMail { Id: { } id } contents || !users.DryExecuteAction(new PlayerConsumeMail(id), logFailed: true))
        {
            OpenMail(mail);
            return false;
        }
        users.ExecuteAction(new PlayerConsumeMail(id));
        MailChanged();
        // Reads the attachments from the contents bound before the action ran. The result is null
        // if there is no player model or if nothing converts; the mail is then still consumed and
        // the method returns true, but no reward scene opens.
        RewardData? reward = users.PlayerModel is { } player ? Convert(contents, player.GameConfig) : null;
        if (reward != null)
        {
            // The reward scene goes back to the menu scene, which opens the hub again on the inbox.
            RuntimeSettings.Require().CommunityHubDeepLink = CommunityHubTab.Inbox;
            RewardManager rewards = RewardManager.Require();
            // The box has to be added before ShowRewards is called, and Menus.CommunityHub is
            // passed along with it.
            rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.None), null, true, true, Menus.CommunityHub);
            rewards.ShowRewards(false);
        }
        Screens.Sidebar.RewardVisualizer.Instance?.Refresh();
        // Drawn again so the cards and buttons follow the mail's state after the claim.
        OpenMail(mail);
        return true;
    }

    /// <summary>Deletes the mail; a refused delete keeps its row and the open mail, as nothing was deleted.</summary>
    public bool DismissMail(PlayerMailItem mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        UserStateManager users = UserStateManager.Require();
        if (mail.Contents?.Id is not { } id || !users.DryExecuteAction(new PlayerDeleteMail(id), logFailed: true))
            return false;
        users.ExecuteAction(new PlayerDeleteMail(id));
        MailChanged();
        // Closed before the rebuild, so OpenedMail no longer points at the deleted mail and the
        // list is visible again.
        CloseOpenMail();
        // Built again without the row, so the rest close up and an emptied inbox says so.
        PopulateInboxEntries();
        // Last, because deleting the only waiting mail must also put out the dot on the tab.
        RefreshInboxButtonHighlight();
        return true;
    }

    /// <summary>Every attachment that converts, in one bundle; null when none does.</summary>
    public static RewardData? Convert(PlayerMail mail, SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(mail);
        RewardData? bundle = null;
        foreach (MetaPlayerRewardBase attachment in mail.Attachments ?? [])
        {
            // An attachment that cannot be converted is left out without stopping the rest: of
            // three attachments with one failing, the bundle holds the other two.
            if (!RewardData.TryCreateFromPlayerReward(attachment, config, out RewardData? one))
                continue;
            // Created on the first success only, which lets callers tell an empty result from a
            // bundle by testing for null.
            bundle ??= new RewardData();
            bundle.Append(one);
        }
        return bundle;
    }

    /// <summary>One card per kind of thing the attachments give.</summary>
    public void RefreshInboxRewards(PlayerMailItem mail)
    {
        if (_rewardsContent == null)
            return;
        // Goes from the last child down, so removing one does not shift the indices still to be
        // visited. Clearing comes before the checks below, so cards of an earlier mail do not
        // remain when this one gives nothing.
        for (int i = _rewardsContent.Transform.ChildCount - 1; i >= 0; i--)
            _rewardsContent.Transform.GetChild(i).Object.Destroy();
        if (mail.Contents is not PlayerMail contents || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || Convert(contents, player.GameConfig) is not { } reward)
            return;
        List<(string Key, int Amount, Color Colour)> cards = Cards(reward);
        float width = 120f, gap = 14f;
        // The centre of the first card when the whole row is centred on zero. Three cards take 3 ×
        // 120 + 2 × 14 = 388, so the first stands at -194 + 60 = -134 and the others at 0 and 134.
        float left = -(cards.Count * width + (cards.Count - 1) * gap) / 2f + width / 2f;
        for (int i = 0; i < cards.Count; i++)
        {
            (string key, int amount, Color colour) = cards[i];
            SceneObject card = Node(_rewardsContent, "Reward" + i, new Vector2(0.5f, 0.5f), new Vector2(width, 84f), new Vector2(left + i * (width + gap), 0f));
            // Multiplying by grey gives a darker shade of the card's own colour for the second
            // colour of the pill.
            Image(card, Pill(colour, colour * Color.Parse("#B0B0B0"), Ink, 16f), Color.White);
            SceneObject gem = Node(card, "Mark", new Vector2(0.5f, 1f), new Vector2(28f, 28f), new Vector2(0f, -6f));
            Image(gem, Panel(Color.White.WithAlpha(0.85f), 15f, Ink.WithAlpha(0.5f), 2f), Color.White);
            Label(card, "Amount", "×" + amount.ToString(CultureInfo.InvariantCulture), 24f, Color.White, new Vector2(width, 28f), new Vector2(0f, -10f));
            Label(card, "Kind", Text(key), 17f, Color.White, new Vector2(width, 22f), new Vector2(0f, -28f));
        }
    }

    /// <summary>The bundle's parts in the order the player reads them, each with its colour.</summary>
    public static List<(string Key, int Amount, Color Colour)> Cards(RewardData reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var cards = new List<(string Key, int Amount, Color Colour)>();
        void Add(string key, int amount, string colour)
        {
            // Zero and negative amounts get no card, so a bundle of 50 coins alone yields a single
            // card.
            if (amount > 0)
                cards.Add((key, amount, Color.Parse(colour)));
        }
        Add("gems", reward.Gems, "#43A047");
        Add("coins", reward.Coins, "#F9A825");
        Add("wrenches", reward.Wrenches, "#546E7A");
        Add("bolts", reward.Bolts, "#8D6E63");
        Add("rift_bolts", reward.RiftBolts, "#7E57C2");
        Add("tickets", reward.BasicTickets, "#1E88E5");
        Add("rift_tickets", reward.RiftTickets, "#5E35B1");
        // Two parts of the bundle share one card: 30 tokens and 20 battle pass experience show as
        // 50.
        Add("tokens", reward.Tokens + reward.BattlePassExperience, "#00897B");
        // Cars, helmets and arenas count list items, and a missing list counts as zero.
        Add("car", reward.Cars?.Count ?? 0, "#E53935");
        // Sums the parts inside the items instead of counting the items: entries of 5 and 3 parts
        // show as 8.
        Add("car_parts", reward.CarParts?.Sum(p => p.NumParts) ?? 0, "#D81B60");
        Add("helmet", reward.Helmets?.Count ?? 0, "#3949AB");
        Add("arena", reward.Arenas?.Count ?? 0, "#6D4C41");
        return cards;
    }

    /// <summary>
    /// Build must have created the inbox tab first, since the dot is attached to it. Build runs its
    /// body once per dialog, so these objects are made once.
    /// </summary>
    void BuildInbox(SceneObject root)
    {
        // A red dot on the inbox tab while mail waits.
        _inboxHighlight = Node(_inboxTab!.Object, "Highlight", new Vector2(1f, 1f), new Vector2(22f, 22f), new Vector2(-10f, -6f));
        Image(_inboxHighlight, Panel(Color.Parse("#E53935"), 11f, Color.White, 3f), Color.White);
        _inboxHighlight.SetActive(false);

        // Has the same size and position as the list, so only one of the two may be visible at a
        // time.
        _mailView = Node(root, "MailView", new Vector2(0.5f, 1f), new Vector2(680f, 370f), new Vector2(0f, -110f));
        Image(_mailView, Panel(Color.Parse("#FFFDF6"), 18f, Color.Parse("#0B153030"), 2f), Color.White);
        _mailTitle = Label(_mailView, "Title", "", 28f, Color.Parse("#1E4E9A"), new Vector2(460f, 40f), new Vector2(-90f, 150f));
        _mailTitle.Alignment = TextAlignment.Left;
        _mailDate = Label(_mailView, "Date", "", 18f, Ink.WithAlpha(0.6f), new Vector2(180f, 30f), new Vector2(230f, 150f));
        _mailDate.Alignment = TextAlignment.Right;
        SceneObject rule = Node(_mailView, "Rule", new Vector2(0.5f, 1f), new Vector2(640f, 3f), new Vector2(0f, -58f));
        Image(rule, Panel(Color.Parse("#2F7FD8"), 1f, Color.Parse("#2F7FD8"), 0f), Color.White.WithAlpha(0.35f));
        _mailContent = Label(_mailView, "Content", "", 21f, Ink, new Vector2(630f, 110f), new Vector2(0f, 60f));
        _mailContent.Alignment = TextAlignment.Left;
        _mailContent.VerticalAlignment = VerticalAlignment.Top;
        _mailContent.WordWrap = true;
        _rewardsContainer = Node(_mailView, "Rewards", new Vector2(0.5f, 0f), new Vector2(640f, 96f), new Vector2(0f, 130f));
        Image(_rewardsContainer, Panel(Color.Parse("#E3F2FD"), 14f, Color.Parse("#90CAF9"), 2f), Color.White);
        _rewardsContent = Node(_rewardsContainer, "Content", new Vector2(0.5f, 0.5f), new Vector2(620f, 84f));
        TextButton(_mailView, "Back", "community_hub_mail_back", new Vector2(0f, 0f), new Vector2(170f, 56f), new Vector2(110f, 44f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, CloseOpenMail, 24f);
        // The handler looks up OpenedMail at the moment of the click, so one button serves
        // whichever mail is open and does nothing when none is.
        _claimButton = TextButton(_mailView, "Claim", "community_hub_mail_claim", new Vector2(1f, 0f), new Vector2(200f, 56f), new Vector2(-125f, 44f),
            Color.Parse("#B9F6CA"), Color.Parse("#2E7D32"), Color.White, () => { if (OpenedMail != null) ClaimMailRewards(OpenedMail); }, 26f);
        // Placed exactly where the claim button is; OpenMail must keep one of them hidden.
        _dismissButton = TextButton(_mailView, "Dismiss", "community_hub_mail_dismiss", new Vector2(1f, 0f), new Vector2(200f, 56f), new Vector2(-125f, 44f),
            Color.Parse("#FFCDD2"), Color.Parse("#C62828"), Color.White, () => { if (OpenedMail != null) DismissMail(OpenedMail); }, 26f);
        // The dialog starts on the list, and OpenMail is what brings the view up.
        _mailView.SetActive(false);
    }
}
