/*
 * Shows the crew's newest feed message in a small box and opens the full feed above it on a tap.
 * Create builds the objects; from then on OnEnable subscribes to the user state's guild updates,
 * and each update runs RefreshCrewFeedController, which hides the box, leaves it as it is or fills
 * it. The last message and count shown are remembered so that unchanged updates cost little, and
 * _canInteract lets taps through only once a message has been shown. Opening the feed also runs
 * TryShowContextualOffer over the messages in the list.
 */
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Social.Crew.Chat;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Feed;

/// <summary>
/// The crew lobby's feed box: the crew's name and its latest message; a tap on the message opens
/// the whole feed, where another member's legendary car unlock may bring its crew offer. The chat
/// button beside it opens the crew's chat.
/// </summary>
public sealed class CrewFeedController : Component
{
    /// <summary>
    /// The car's name from the message is appended to form the trigger id: "viper" gives
    /// "crew_pressure_car_viper".
    /// </summary>
    public const string PressureTriggerPrefix = "crew_pressure_car_";

    UIText? _crewName;
    CrewFeedMessageEntry? _latestFeed;
    SceneObject? _allFeed;
    CrewFeedDynamicList? _msgList;
    /// <summary>
    /// True once the newest message has been shown and false again when the feed is empty; it gates
    /// the tap and also the early return in the refresh.
    /// </summary>
    bool _canInteract;
    bool _initialised;
    // What the box shows; the holder stays active so that it keeps following the crew.
    SceneObject? _box;
    /// <summary>
    /// Together with _countShown it tells whether the list is up to date; it is compared by
    /// reference, not by content.
    /// </summary>
    BaseFeedMessage? _newestShown;
    int _countShown;
    /// <summary>
    /// The instance subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// one even if UserStateManager.Instance has changed since.
    /// </summary>
    UserStateManager? _users;

    public bool CanInteract => _canInteract;
    public bool IsShown => _box is { ActiveSelf: true };
    public bool IsFullFeedOpen => _allFeed is { ActiveSelf: true };
    public CrewFeedMessageEntry? LatestFeed => _latestFeed;
    public CrewFeedDynamicList? MessageList => _msgList;
    public string CrewNameShown => _crewName?.Text ?? "";

    /// <summary>The box under <paramref name="parent"/>, at <paramref name="offset"/> from its centre.</summary>
    public static CrewFeedController Create(SceneObject parent, Vector2 offset, CrewChatAssetsScriptable? assets = null)
    {
        // The caller's assets come first, then those the chat manager already holds, then a load
        // from the asset store; without any of these the box can't be built and the call throws.
        assets ??= CrewChatManager.Instance?.Assets ?? (parent.World.GetSystem<AssetStore>() is { } store ? CrewChatAssetsScriptable.Load(store)
            : throw new InvalidOperationException("#CrewFeedController - No asset store for the chat's items"));
        SceneObject holder = Node(parent, "CrewFeed", new Vector2(0.5f, 0.5f), new Vector2(560f, 150f), offset);
        CrewFeedController controller = holder.AddComponent<CrewFeedController>();
        SceneObject box = Fill(holder, "Box");
        controller._box = box;
        Image(box, Panel(Color.Parse("#1B2A4F").WithAlpha(0.95f), 22f, Color.Parse("#4FC3F7").WithAlpha(0.7f), 3f), Color.White, raycast: true);
        controller._crewName = Label(box, "CrewName", "", 24f, Gold, new Vector2(360f, 34f), new Vector2(-80f, 52f));
        controller._crewName.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
        TextButton(box, "Chat", "crew_chat_button", new Vector2(1f, 1f), new Vector2(120f, 40f), new Vector2(-72f, -26f),
            Color.Parse("#B39DDB"), Color.Parse("#5E35B1"), Color.White, () => CrewChatLink.OpenChat(parent.World), 22f);
        SceneObject latest = Node(box, "Latest", new Vector2(0.5f, 0.5f), CrewFeedMessageEntry.Size, new Vector2(0f, -22f));
        controller._latestFeed = CrewFeedMessageEntry.Create(latest, assets, null);
        RectLayout latestRect = controller._latestFeed.GetComponent<RectLayout>()!;
        // Centred in a node of the entry's own size, so the entry covers that node exactly.
        latestRect.AnchorMin = latestRect.AnchorMax = new Vector2(0.5f, 0.5f);
        latestRect.AnchoredPosition = Vector2.Zero;
        ClickButton(controller._latestFeed.Object, controller.OnLatestFeedOnClick);
        // The entry's image has to accept raycasts for taps to land on it and reach the click
        // handler.
        controller._latestFeed.GetComponent<UIImage>()!.RaycastTarget = true;

        // The whole feed opens above the box.
        controller._allFeed = Node(box, "AllFeed", new Vector2(0.5f, 1f), new Vector2(560f, 380f), new Vector2(0f, 6f), new Vector2(0.5f, 0f));
        Image(controller._allFeed, Panel(Color.Parse("#101A3A").WithAlpha(0.97f), 22f, Gold.WithAlpha(0.7f), 3f), Color.White, raycast: true);
        // The list is 540 by 360 in a panel of 560 by 380, a margin of 10 all round.
        controller._msgList = CrewFeedDynamicList.Create(controller._allFeed, "Feed", new Vector2(540f, 360f), Vector2.Zero, assets);
        controller._allFeed.SetActive(false);
        controller.RefreshCrewFeedController();
        return controller;
    }

    /// <summary>
    /// Runs on the first enable and closes the full feed; later enables just refresh, so a feed
    /// left open is still open when the box comes back.
    /// </summary>
    public void InitialiseCrewFeedController()
    {
        _initialised = true;
        RefreshCrewFeedController();
        _allFeed?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _users = UserStateManager.Instance;
        if (_users != null)
            _users.OnGuildInfoUpdated += RefreshCrewFeedController;
        // The refresh is needed here because updates raised while the component was disabled did
        // not reach it.
        if (_initialised)
            RefreshCrewFeedController();
        else
            InitialiseCrewFeedController();
    }

    protected override void OnDisable()
    {
        if (_users != null)
            _users.OnGuildInfoUpdated -= RefreshCrewFeedController;
        _users = null;
    }

    /// <summary>
    /// Safe to call at any time and as often as wanted: with no client, no guild or chat disabled
    /// the box is hidden, with no crew model yet it is shown with its former content, and otherwise
    /// it is brought up to date.
    /// </summary>
    public void RefreshCrewFeedController()
    {
        GuildClient? client = UserStateManager.Instance?.GuildClient;
        if (client == null || client.Phase == CrewClientPhase.NoGuild || CrewChatManager.Instance?.ChatDisabledFromSettingsOrBackend() == true)
        {
            _box?.SetActive(false);
            return;
        }
        _box?.SetActive(true);
        // Between phases (no session yet, a create or join on its way) there is no crew to show.
        if (client.GuildContext?.CommittedModel is not { } crew)
            return;
        // Set ahead of the feed checks, so a renamed crew shows at once even when no message is
        // new.
        SetText(_crewName, crew.DisplayName ?? "");
        if (crew.Feed?.FeedMessages is not { } messages)
            return;
        // The feed runs from oldest to newest, so the last entry is the one to show.
        BaseFeedMessage? newest = messages.Count > 0 ? messages[^1] : null;
        if (newest == null)
        {
            _latestFeed?.SetAsEmpty();
            // Forgetting the message and blocking taps makes the next message count as new;
            // _countShown can keep its old value because the early return also needs _canInteract.
            _newestShown = null;
            _canInteract = false;
            return;
        }
        // Crew updates come with every tick of the crew; the list is rebuilt only for a new message.
        if (ReferenceEquals(newest, _newestShown) && messages.Count == _countShown && _canInteract)
            return;
        // Reference and count both had to match to skip this. If an old message is dropped as a
        // new one arrives, the count may stay at 20, but the last object differs and the list is
        // rebuilt.
        _newestShown = newest;
        _countShown = messages.Count;
        _latestFeed?.UpdateCrewFeedMessageEntry(newest);
        _msgList?.Setup(messages);
        _msgList?.Initialize();
        _msgList?.Refresh();
        _canInteract = true;
    }

    public void OnLatestFeedOnClick()
    {
        if (!_canInteract || _allFeed == null)
            return;
        // The same tap opens and closes the feed; after closing, the method ends below, so
        // scrolling and offers belong to opening alone.
        _allFeed.SetActive(!_allFeed.ActiveInHierarchy);
        if (!_allFeed.ActiveSelf || _msgList == null)
            return;
        _msgList.Initialize();
        _msgList.Refresh();
        _msgList.UpdateImmediate();
        // Comes after the list has been refreshed and updated, so the jump goes to the end of the
        // current rows, where the newest message is.
        _msgList.SetBottom();
        TryShowContextualOffer();
    }

    /// <summary>Every other member's legendary car unlock in the feed tries that car's crew offer once.</summary>
    public int TryShowContextualOffer()
    {
        // Without a list or a loaded player nothing is tried and the result is 0.
        if (_msgList == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return 0;
        int tries = 0;
        foreach (BaseFeedMessage message in _msgList.Messages)
        {
            // The player's own unlocks are skipped, as are other message types and messages
            // without parameters.
            if (message.PlayerWhoTriggeredMessage == player.PlayerId || message.MessageType != FeedMessageType.UnlockedCar || message.Parameters is not { } parameters)
                continue;
            for (int i = 0; i < parameters.Length; i++)
            {
                // The rarity is looked for at each position, with exact case, while the car is
                // read from index 1. With the parameters "a", "viper", "Legendary" the match comes
                // at index 2 and the car is "viper".
                if (!Enum.TryParse(parameters[i], ignoreCase: false, out LogicRarity rarity) || rarity != LogicRarity.Legendary)
                    continue;
                string car = parameters.Length > 1 ? parameters[1] ?? "" : "";
                // Without a car name no trigger id can be formed, so this match isn't counted.
                if (car.Length == 0)
                    continue;
                tries++;
                GameManager.Require().TryShowTriggeredContextualOffer(player, LogicContextualTriggerId.FromString(PressureTriggerPrefix + car));
            }
        }
        // Counts the tries, whether or not an offer was shown; two messages about the same car
        // count as two.
        return tries;
    }
}
