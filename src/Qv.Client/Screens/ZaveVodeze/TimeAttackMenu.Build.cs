/*
 * Builds the time-attack lobby's scene tree in code and stores the parts that change later, such
 * as counters, buttons and popups, in the class's fields. Build makes the sky, score bar and
 * next-reward panel itself and calls a helper per remaining region; the helpers hang their nodes
 * under the root they are given, add the behaviours and hand them their labels by setting fields.
 * Labels with live values start empty or with a placeholder, and parts that depend on later state
 * start inactive. Input leaves through the class's handlers: OnClickPlay, OnClickLeaderBoards,
 * DragCarAction, and OnClick by way of the stored slot callbacks.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Progression;
using Qv.Client.UI;
using Qv.Client.UI.Drag;
using Qv.Client.UI.Particles;
using Qv.Client.Screens.Raid;
using Qv.Client.Shop;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.ZaveVodeze;

// The lobby's look, drawn from shapes: a violet rift sky, the header on top, the score bar under it,
// the deck in the middle, tickets on the right, the leaderboard on the left, the run's button below.
public sealed partial class TimeAttackMenu
{
    static readonly Color Rift = Color.Parse("#7C4DFF");
    /// <summary>
    /// Top colour of the default sky. Build uses it twice, for the starting image and for the theme
    /// list's default entry.
    /// </summary>
    static readonly Color RiftDark = Color.Parse("#1A1036");
    /// <summary>
    /// Outlines the next-reward and ticket panels. TicketSprite repeats the same value as a
    /// literal, so a change here does not recolour the tickets.
    /// </summary>
    static readonly Color Flame = Color.Parse("#FF7043");

    /// <summary>The header names the lobby has a picture for.</summary>
    public static readonly string[] KnownHeaders = ["zv_header_winter", "spider park attack"];

    const float HeaderWidth = 470f;
    /// <summary>
    /// Fitting width for titles on picture headers: 100 units less than the header, because a star
    /// stands at either end. The plain text header has no stars and fits its title to HeaderWidth -
    /// 40 instead.
    /// </summary>
    const float HeaderTextWidth = 370f;
    const float HeaderFontSize = 38f;

    /// <summary>
    /// Makes the tree once per menu instance. A second pass would append to _deckButtons, _podiums
    /// and _slotClicks again, and the rule that entry i belongs to slot i would no longer hold for
    /// the added entries.
    /// </summary>
    void Build()
    {
        if (_built)
            return;
        // Set before the work starts, so a call that arrives while the tree is being built returns
        // at once.
        _built = true;
        SceneObject root = Object;
        SceneObject sky = Fill(root, "RiftSky");
        // The same gradient as the Default entry in the list below, so the sky has its normal look
        // before a theme is applied. Change both together.
        Image(sky, Sky(RiftDark, Color.Parse("#3B1F73")), Color.White);
        // The sky wears the running event's theme: violet by default, ember for a zip streak, deep teal for the rift's own.
        TimeAttackThemeSwapper themes = sky.AddComponent<TimeAttackThemeSwapper>();
        themes.themeSettings =
        [
            new() { theme = TimeAttackTheme.Default, sprite = Sky(RiftDark, Color.Parse("#3B1F73")) },
            new() { theme = TimeAttackTheme.ZipStreak, sprite = Sky(Color.Parse("#2A0F08"), Color.Parse("#8A2E12")) },
            new() { theme = TimeAttackTheme.ZaveVodeze, sprite = Sky(Color.Parse("#061F26"), Color.Parse("#0F5A66")) },
        ];
        // Five rings around one centre, 150 units smaller and a little more opaque at each step:
        // ring 0 is 900 wide with alpha 0.12, ring 4 is 300 wide with alpha 0.32. The radius stays
        // half the node's size, and the fill is clear so that just the outline shows.
        for (int i = 0; i < 5; i++)
        {
            SceneObject ring = Node(sky, "Rift" + i, new Vector2(0.5f, 0.5f), new Vector2(900f - i * 150f, 900f - i * 150f), new Vector2(0f, -40f));
            Image(ring, Sprite.Circle(450f - i * 75f, Color.Clear) with { OutlineWidth = 3f, Outline = Rift.WithAlpha(0.12f + i * 0.05f) }, Color.White);
        }
        BuildHeader(root);
        BuildScores(root);
        progressBarBehaviour = ProgressBarBehaviour.Build(root, "ScoreBar", new Vector2(-40f, 150f), 640f);
        progressBarBehaviour.markerOffset = 42f;
        // Past the bar's end, where the last reward's marker stands.
        SceneObject next = Node(root, "NextReward", new Vector2(0.5f, 0.5f), new Vector2(170f, 70f), new Vector2(420f, 180f));
        Image(next, Panel(Ink.WithAlpha(0.75f), 16f, Flame, 2f), Color.White);
        // The caption carries the panel, so hiding it hides the whole of it.
        nextRewardText = next;
        Label(next, "Caption", Text("zv_next_reward"), 18f, Color.White, new Vector2(160f, 26f), new Vector2(0f, 16f));
        nextRewardCounter = Label(next, "Score", "", 28f, Gold, new Vector2(160f, 36f), new Vector2(0f, -12f));
        BuildDeck(root);
        BuildPlay(root);
        BuildTickets(root);
        BuildLeaderboard(root);
        BuildOfferToggle(root);
        ModeSelectionButton modeSelection = ModeSelectionButton.Build(root, LogicGameMode.ZaveVodeze, new Vector2(0f, 1f), new Vector2(24f, -24f));
        // The highlight is attached to the button's own object and kept in a field, so the menu
        // can reach it after Build without keeping the button.
        _modeSelectionButtonHighlight = AddHighlight(modeSelection.Object);
        BuildDebug(root);
        BuildFirstVisitPopups(root);
    }

    /// <summary>
    /// The top colour is the rectangle's own colour and the gradient runs from it to the bottom
    /// one. The shape is 1 by 1 because the node it is drawn on gives the size.
    /// </summary>
    static Sprite Sky(Color top, Color bottom) =>
        Sprite.Rectangle(1f, 1f, top) with { GradientEnd = bottom, GradientDirection = GradientDirection.Vertical };

    void BuildHeader(SceneObject root)
    {
        // Narrow enough to stand between the reward ladder's button on the left and the trophy on the right.
        SceneObject header = Node(root, "Header", new Vector2(0.5f, 0.5f), new Vector2(HeaderWidth, 76f), new Vector2(0f, 290f));
        _headerBehaviour = header.AddComponent<SpecialHeaderBehaviour>();
        // Prepares a hidden picture for each known name and registers it under that exact string,
        // spaces included. A name added to KnownHeaders gets the violet pill unless it contains
        // "winter", and its text is looked up under the name itself.
        foreach (string name in KnownHeaders)
        {
            SceneObject picture = Node(header, "Header_" + name, new Vector2(0.5f, 0.5f), new Vector2(HeaderWidth, 76f));
            bool winter = name.Contains("winter", StringComparison.Ordinal);
            Image(picture, Pill(winter ? Color.Parse("#B3E5FC") : Color.Parse("#CE93D8"), winter ? Color.Parse("#0288D1") : Color.Parse("#6A1B9A"), Color.White, 34f), Color.White);
            UIText title = Label(picture, "Title", "", HeaderFontSize, Color.White, new Vector2(HeaderTextWidth, 66f));
            // One name is not usable as its own text key, so it is mapped: "spider park attack"
            // reads "zv_header_spider", while "zv_header_winter" is passed on unchanged.
            SetFitted(title, Text(name == "spider park attack" ? "zv_header_spider" : name), HeaderFontSize, HeaderTextWidth);
            // The index doubles as the horizontal anchor: star 0 hangs on the left edge and is
            // moved 30 units right, star 1 hangs on the right edge and is moved 30 units left.
            for (int i = 0; i < 2; i++)
                Image(Node(picture, "Spark" + i, new Vector2(i, 0.5f), new Vector2(44f, 44f), new Vector2(i == 0 ? 30f : -30f, 0f)), UIShapes.Star(22f, Gold), Color.White);
            picture.SetActive(false);
            _headerBehaviour._headerSettings.Add(new HeaderSetting { name = name, image = picture });
        }
        // The plain header is left active while the pictures are switched off, so the lobby has a
        // title before a picture is chosen.
        SceneObject text = Node(header, "TextHeader", new Vector2(0.5f, 0.5f), new Vector2(HeaderWidth, 76f));
        Image(text, Pill(Rift, Color.Parse("#4527A0"), Color.White, 34f), Color.White);
        _headerBehaviour._textHeader = Label(text, "Text", "", HeaderFontSize, Color.White, new Vector2(HeaderWidth - 20f, 66f));
        // The behaviour receives the same font size and width that the SetFitted call below uses,
        // 38 and 430, so a later text can be fitted by the same limits. Keep the three lines in
        // step.
        _headerBehaviour._textHeaderFontSize = HeaderFontSize;
        _headerBehaviour._textHeaderWidth = HeaderWidth - 40f;
        SetFitted(_headerBehaviour._textHeader, Text("zave_vodeze_title"), HeaderFontSize, HeaderWidth - 40f);
        _headerBehaviour._textHeaderObject = text;
        // The short time left of the event, or to the next one while only announced.
        SceneObject clock = Node(root, "EventClock", new Vector2(0.5f, 0.5f), new Vector2(200f, 34f), new Vector2(0f, 236f));
        Image(clock, Panel(Ink.WithAlpha(0.8f), 16f, Rift, 2f), Color.White);
        RemoteEventTimer remote = clock.AddComponent<RemoteEventTimer>();
        remote._eventType = LiveOpsEventType.SpecialTimeAttack;
        remote._timer = Label(clock, "Text", "--", 20f, Color.White, new Vector2(190f, 30f));
        // The same label is held twice: the remote timer has it as its output and the menu has it
        // as timeLeftCounter. A write through either one shows in the same place.
        timeLeftCounter = remote._timer;
    }

    void BuildScores(SceneObject root)
    {
        // Right of the sidebar's tabs on the screen's left edge, left of the deck's first card.
        SceneObject panel = Node(root, "Scores", new Vector2(0.5f, 0.5f), new Vector2(190f, 230f), new Vector2(-465f, 40f));
        // Offsets are measured from the panel's centre, and its lower edge is at -115. The
        // duration text, centred at -78 and 60 high, ends at -108, so there are 7 units left for
        // anything lower or taller.
        Image(panel, Panel(Ink.WithAlpha(0.8f), 20f, Rift, 3f), Color.White);
        Label(panel, "TotalCaption", Text("zv_total_score"), 18f, Color.White.WithAlpha(0.8f), new Vector2(176f, 24f), new Vector2(0f, 92f));
        totalScoreCounter = Label(panel, "Total", "0", 36f, Gold, new Vector2(176f, 40f), new Vector2(0f, 62f));
        Label(panel, "BestCaption", Text("zv_best_score"), 18f, Color.White.WithAlpha(0.8f), new Vector2(176f, 24f), new Vector2(0f, 30f));
        bestScoreCounter = Label(panel, "Best", "0", 30f, Color.White, new Vector2(176f, 36f), new Vector2(0f, 4f));
        // The full countdown to the event's end, by the scores it counts.
        UIText ends = Label(panel, "EventEnds", "", 16f, Color.Parse("#B39DDB"), new Vector2(176f, 24f), new Vector2(0f, -34f));
        // The timer component sits on the label's own object and is told just which event to
        // count; no text field is handed over here.
        ends.Object.AddComponent<EventTimer>()._eventType = EventTimer.EventType.ZaveVodeze;
        timeAttackDurationInfoText = Label(panel, "Duration", "", 15f, Color.White.WithAlpha(0.85f), new Vector2(174f, 60f), new Vector2(0f, -78f));
        // The duration text is a sentence and not a number, so it wraps within its 174 by 60 box.
        timeAttackDurationInfoText.WordWrap = true;
    }

    void BuildDeck(SceneObject root)
    {
        _dragButtonManager = root.AddComponent<DragButtonManager>();
        // The manager gets its drop callback before any card is registered; the loop below then
        // fills its list of pairs.
        _dragButtonManager.Init(DragCarAction);
        for (int i = 0; i < DeckSize; i++)
        {
            // Slots are 230 wide and 250 apart, which leaves 20 units between them: slot 0 is at x
            // = -250, slot 1 at 0, slot 2 at 250. The row is centred for a DeckSize of 3; another
            // size needs another starting x.
            SceneObject slot = Node(root, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2(230f, 320f), new Vector2(-250f + i * 250f, -40f));
            // The drop target belongs to the slot, while the drag button belongs to the card
            // inside it. A dragged card moves its own layout, so the place to drop on stays where
            // it is.
            DragButtonTarget target = slot.AddComponent<DragButtonTarget>();
            // The last argument counts from 1, unlike the node names and list positions, which
            // count from 0.
            DeckButton deck = DeckButton.Build(slot, "Deck" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, i + 1);
            DragButton drag = deck.Object.AddComponent<DragButton>();
            drag.dragManager = _dragButtonManager;
            drag.dragTransform = deck.Object.GetComponent<RectLayout>();
            drag._useDragEffect = true;
            drag.SilentButton = true;
            // The pair list, _deckButtons, _podiums and _slotClicks are filled in the same pass,
            // so position i means the same slot in all four. Adding to one and skipping another
            // would shift the rest.
            _dragButtonManager._dragTargetPairs.Add(new DragButtonTargetPair { Button = drag, Target = target });
            _deckButtons.Add(deck);
            // Added even when the card has no podium, which keeps the positions aligned. Code that
            // reads _podiums has to allow for a null entry.
            _podiums.Add(deck._podium);
            // A copy per pass is needed because a for loop has a single i that closures share.
            // Without it, each callback would see the final value, DeckSize, and not its own slot.
            int index = i;
            _slotClicks.Add(_ => OnClick(index));
            if (deck._podium != null)
            {
                // The sparks are made once here and handed to the podium, which owns the effect
                // from then on. A spread of 360 sends them out in a full circle.
                ParticleSystem sparks = GainBursts.Create(deck._podium.Object, "NewSelection", Rift);
                sparks.EmissionSpread = 360f;
                sparks.Bursts.Add(new ParticleBurst(0f, 24));
                deck._podium._newSelectionEffect = sparks;
            }
        }
    }

    void BuildPlay(SceneObject root)
    {
        // Between the deck and the menu's bottom bar, left of the bar's own badge.
        SceneObject play = Node(root, "Play", new Vector2(0.5f, 0.5f), new Vector2(270f, 76f), new Vector2(-50f, -245f));
        // The image is marked for raycasts because it is the surface that takes the press; the
        // icon and cost panel on top are plain decoration and leave the flag off.
        Image(play, Pill(Color.Parse("#FFD54F"), Color.Parse("#FB8C00"), Ink), Color.White, raycast: true);
        ClickButton(play, OnClickPlay);
        // Title, timer and cost share one parent that is handed to the timed button as its
        // Content, apart from the pill itself and from the theme variants, which hang directly on
        // the button.
        SceneObject content = Node(play, "Content", new Vector2(0.5f, 0.5f), new Vector2(270f, 76f));
        UIText title = Label(content, "Title", Text("zv_play"), 28f, Ink, new Vector2(160f, 40f), new Vector2(-50f, 8f));
        UIText timer = Label(content, "Timer", "", 15f, Ink.WithAlpha(0.8f), new Vector2(200f, 22f), new Vector2(-35f, -24f));
        SceneObject cost = Node(content, "Cost", new Vector2(1f, 0.5f), new Vector2(80f, 50f), new Vector2(-50f, 2f));
        Image(cost, Panel(Ink.WithAlpha(0.85f), 14f, Color.White, 2f), Color.White);
        Image(Node(cost, "Ticket", new Vector2(0f, 0.5f), new Vector2(30f, 22f), new Vector2(8f, 0f)), TicketSprite(), Color.White);
        playButtonTicketCost = Label(cost, "Count", "1", 28f, Gold, new Vector2(40f, 40f), new Vector2(20f, 0f));
        // The variants of other themes carry their own cost labels; they show the same number.
        SceneObject variants = Node(play, "ThemeVariants", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        // The group is hidden as a whole, yet its two labels are still stored in fields, so code
        // that sets the ticket cost can write to all three labels without checking which theme is
        // on.
        variants.SetActive(false);
        playButtonTicketCostZipstreak = Label(variants, "Zipstreak", "", 10f, Ink, new Vector2(10f, 10f));
        _playButtonTicketCostZaveVodeze = Label(variants, "ZaveVodeze", "", 10f, Ink, new Vector2(10f, 10f));
        TimedEventButton timed = play.AddComponent<TimedEventButton>();
        timed._eventType = LiveOpsEventType.SpecialTimeAttack;
        // The same key as the title label's starting text above; change the two together so that
        // the caption stays the same.
        timed.titleTranslationKey = "zv_play";
        timed.Content = content;
        timed.TitleText = title;
        timed.TimerText = timer;
        timed.actionForNoInternet = TimedEventButton.NoInternetAction.ShowNoInternetMessage;
    }

    /// <summary>
    /// Makes a new sprite on each call, and the node decides the size: 30 by 22 on the play button,
    /// 44 by 30 in the ticket panel.
    /// </summary>
    internal static Sprite TicketSprite() => Sprite.Rectangle(1f, 1f, Color.Parse("#FF7043"), 5f) with { GradientEnd = Color.Parse("#FFAB40"), GradientDirection = GradientDirection.Vertical, OutlineWidth = 2f, Outline = Color.White };

    void BuildTickets(SceneObject root)
    {
        // Left of the crew chat's tab on the screen's right edge.
        SceneObject panel = Node(root, "Tickets", new Vector2(0.5f, 0.5f), new Vector2(230f, 290f), new Vector2(485f, -5f));
        // Rows are placed by hand from the panel's centre: caption at 124, pool at 84, refresh
        // text at 40, owned count at 6, bet at -42, advert at -110. The advert row is 56 high and
        // ends at -138, against the panel's edge at -145, so a new row means moving the others.
        Image(panel, Panel(Ink.WithAlpha(0.8f), 20f, Flame, 3f), Color.White);
        Label(panel, "Caption", Text("zv_rift_tickets"), 20f, Color.White, new Vector2(210f, 28f), new Vector2(0f, 124f));
        Image(Node(panel, "Ticket", new Vector2(0.5f, 0.5f), new Vector2(44f, 30f), new Vector2(-70f, 84f)), TicketSprite(), Color.White);
        SceneObject pool = Node(panel, "Pool", new Vector2(0.5f, 0.5f), new Vector2(150f, 44f), new Vector2(20f, 84f));
        ZaveVodezeTicketUI ui = pool.AddComponent<ZaveVodezeTicketUI>();
        ui._ticketAmountText = RichLabel(pool, "Amount", "", 38f, Color.White, new Vector2(80f, 44f), new Vector2(-30f, 0f));
        ui._ticketMaxText = Label(pool, "Max", "", 26f, Color.White.WithAlpha(0.8f), new Vector2(70f, 40f), new Vector2(40f, -2f));
        // Driven by the pool's component but placed on the panel, because the text is wider than
        // the pool node and stands below it.
        ui._ticketRefreshText = Label(panel, "Refresh", "", 15f, Color.Parse("#FFCCBC"), new Vector2(214f, 44f), new Vector2(0f, 40f));
        ui._ticketRefreshText.WordWrap = true;
        SceneObject owned = Node(panel, "Owned", new Vector2(0.5f, 0.5f), new Vector2(210f, 30f), new Vector2(0f, 6f));
        Label(owned, "Caption", Text("zv_tickets_owned"), 16f, Color.White.WithAlpha(0.8f), new Vector2(140f, 28f), new Vector2(-30f, 0f));
        owned.AddComponent<TicketCounter>()._ticketCountText = Label(owned, "Count", "0", 22f, Gold, new Vector2(60f, 28f), new Vector2(74f, 0f));

        // Built with an empty click action because TicketBetButton is added to this very object
        // and so cannot exist yet. Its OnClick is subscribed further down, once its labels and
        // bubble are set.
        SceneObject bet = TextButton(panel, "Bet", "zv_bet", new Vector2(0.5f, 0.5f), new Vector2(190f, 52f), new Vector2(0f, -42f),
            Color.Parse("#B39DDB"), Color.Parse("#5E35B1"), Color.White, () => { }, 20f);
        // Moves the caption left to make room for the multiplier on the right. If the button has
        // no child called "Label", the step is skipped and the rest still works.
        if (bet.Transform.Find("Label")?.Object.GetComponent<RectLayout>() is { } caption)
            caption.AnchoredPosition = new Vector2(-30f, 0f);
        TicketBetButton betButton = bet.AddComponent<TicketBetButton>();
        betButton._multiplierText = Label(bet, "Multiplier", "1X", 26f, Gold, new Vector2(60f, 40f), new Vector2(60f, 0f));
        SceneObject bubble = Node(bet, "Bubble", new Vector2(0.5f, 1f), new Vector2(120f, 40f), new Vector2(0f, 26f));
        Image(bubble, Panel(Color.White, 14f, Rift, 2f), Color.White);
        betButton._rewardsText = Label(bubble, "Rewards", "1X", 22f, Ink, new Vector2(110f, 36f));
        // The bubble starts hidden, and the bet button gets a reference to it so that it can be
        // shown later.
        bubble.SetActive(false);
        betButton._bubble = bubble;
        if (bet.GetComponent<Button>() is { } betClick)
            betClick.Clicked += betButton.OnClick;

        // The ticket offer for a watched advert, with the tickets it gives in a bubble.
        _adButtons = Node(panel, "AdButtons", new Vector2(0.5f, 0.5f), new Vector2(190f, 56f), new Vector2(0f, -110f));
        SceneObject ad = Node(_adButtons, "TicketAd", new Vector2(0.5f, 0.5f), new Vector2(190f, 56f));
        Image(ad, Pill(Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Ink, 24f), Color.White, raycast: true);
        Label(ad, "Label", Text("zv_watch_ad"), 20f, Color.White, new Vector2(180f, 50f));
        TicketAd ticketAd = ad.AddComponent<TicketAd>();
        ticketAd.Type = TicketAdRemoteType.SpecialTimeAttack;
        ticketAd.adPlacementId = RIFT_TICKET_PLACEMENT;
        // The component has to be added before this line, since the click goes to its method; the
        // Button that comes back is stored in the component too.
        ticketAd._adButton = ClickButton(ad, ticketAd.OnClickWatchAd);
        _adBuble = Node(_adButtons, "Bubble", new Vector2(1f, 1f), new Vector2(64f, 34f), new Vector2(-6f, 8f));
        Image(_adBuble, Panel(Gold, 14f, Ink, 2f), Color.White);
        _adBubbleTicketCounter = Label(_adBuble, "Count", "+1", 20f, Ink, new Vector2(60f, 30f));
        _adButtons.SetActive(false);
        root.AddComponent<ZaveVodezeNotifications>();
    }

    /// <summary>The rift car offers the remote settings may run here: each kind has its button, which turns in while its record runs.</summary>
    public static readonly Popups[] RiftOfferPopups =
        [Popups.ZaveVodezeArachnidAlarmOffer, Popups.ZaveVodezeCowOfferPopup, Popups.ZaveVodezeTentacleOfferPopup, Popups.ZaveVodezeAerialAbominationOfferPopup];

    void BuildOfferToggle(SceneObject root)
    {
        // Under the leaderboard button; nothing stands there while no offer runs.
        SceneObject slot = Node(root, "RemoteOffer", new Vector2(0.5f, 0.5f), new Vector2(220f, 60f), new Vector2(-505f, -222f));
        // Switched off while the toggle is being filled and on again after the loop, so the toggle
        // becomes active with its location and all its buttons in place.
        slot.SetActive(false);
        OfferButtonToggle toggle = slot.AddComponent<OfferButtonToggle>();
        toggle._location = Menus.VavaviZaVevivozev;
        foreach (Popups kind in RiftOfferPopups)
        {
            OfferButtonToggle.OfferSetting setting = new() { popup = kind };
            // The click action needs the OpenPopup component, which can only be added once the
            // button exists. The lambda captures the variable, not its value, so the assignment
            // after TextButton is what a click sees. Declaring it inside the loop gives each
            // button its own.
            OpenPopup open = null!;
            SceneObject button = TextButton(slot, kind.ToString(), "special_offer", new Vector2(0.5f, 0.5f), new Vector2(220f, 60f), Vector2.Zero,
                Color.Parse("#FFD54F"), Color.Parse("#FF6F00"), Ink, () => open.OnClickButton(), 22f);
            open = button.AddComponent<OpenPopup>();
            if (button.Transform.Find("Label")?.Object.GetComponent<RectLayout>() is { } caption)
                caption.AnchoredPosition = new Vector2(-40f, 0f);
            setting.button = button;
            setting.offerTimerText = Label(button, "Timer", "", 18f, Ink, new Vector2(90f, 40f), new Vector2(58f, 0f));
            // All the offer buttons occupy the same spot in the slot, so they start hidden;
            // showing two together would stack them.
            button.SetActive(false);
            toggle._offerButtons.Add(setting);
        }
        slot.SetActive(true);
    }

    void BuildLeaderboard(SceneObject root)
    {
        _leaderboardButton = TextButton(root, "Leaderboards", "leaderboard_button", new Vector2(0.5f, 0.5f), new Vector2(220f, 60f), new Vector2(-505f, -150f),
            Color.Parse("#80CBC4"), Color.Parse("#00897B"), Color.White, OnClickLeaderBoards, 22f);
        // Shifts the caption right, because the badge added next stands on the button's left edge.
        if (_leaderboardButton.Transform.Find("Label")?.Object.GetComponent<RectLayout>() is { } caption)
            caption.AnchoredPosition = new Vector2(24f, 0f);
        _leaderboardButtonBadge = TimeAttackBadgeSwitcher.Build(_leaderboardButton, "RageBadge", new Vector2(0f, 0.5f), 64f, new Vector2(20f, 0f));
        Social.Leaderboards.LeaderboardLobbyButton.Attach(_leaderboardButton, LogicGameMode.ZaveVodeze, true);
    }

    void BuildDebug(SceneObject root)
    {
        SceneObject select = Node(root, "DebugMission", new Vector2(1f, 0f), new Vector2(220f, 44f), new Vector2(-130f, 110f));
        Image(select, Panel(Ink, 10f, Color.Parse("#90A4AE"), 2f), Color.White, raycast: true);
        // The dropdown writes its choice to the label assigned below, which reads "use default"
        // until something is chosen.
        _debugMissionSelect = select.AddComponent<Dropdown>();
        _debugMissionSelect.CaptionText = Label(select, "Caption", "use default", 18f, Color.White, new Vector2(210f, 40f));
        _bossEvosDebugText = Label(select, "Evolutions", "", 13f, Color.White.WithAlpha(0.7f), new Vector2(220f, 110f), new Vector2(0f, -80f));
        // The evolutions text is a child of the selector, so this hides both, and one call on the
        // selector brings both back.
        select.SetActive(false);
    }

    // The first visit's two popups: the score tiers, then the car and the helmet among the rewards.
    void BuildFirstVisitPopups(SceneObject root)
    {
        _firstVisitPopups = Fill(root, "FirstVisit");
        // No sprite, just a dark tint over the whole screen. It takes raycasts, so presses beside
        // the popups land here and not on the lobby's buttons.
        Image(_firstVisitPopups, null, Ink.WithAlpha(0.7f), raycast: true);
        SceneObject tiers = Node(_firstVisitPopups, "PointsToHotBolts", new Vector2(0.5f, 0.5f), new Vector2(620f, 440f));
        Image(tiers, Panel(Color.Parse("#2A1B52"), 28f, Rift, 4f), Color.White, raycast: true);
        Label(tiers, "Title", Text("zv_first_visit_title"), 34f, Gold, new Vector2(580f, 50f), new Vector2(0f, 180f));
        PointsToHotBolts table = tiers.AddComponent<PointsToHotBolts>();
        // Names for the three lower tiers only; the loop runs to four and gives the last row its
        // own key, so this array is never read at index 3.
        string[] rows = ["zv_tier_small", "zv_tier_medium", "zv_tier_large"];
        for (int i = 0; i < 4; i++)
        {
            // Rows go down in steps of 66 and are 58 high, leaving 8 units between them: y is 110,
            // 44, -22 and -88.
            float y = 110f - i * 66f;
            SceneObject row = Node(tiers, "Tier" + i, new Vector2(0.5f, 0.5f), new Vector2(560f, 58f), new Vector2(0f, y));
            Image(row, Panel(Ink.WithAlpha(0.6f), 14f, i == 3 ? Gold : Rift.WithAlpha(0.6f), 2f), Color.White);
            Label(row, "Name", Text(i < 3 ? rows[i] : "zv_tier_top"), 20f, Color.White.WithAlpha(0.8f), new Vector2(140f, 50f), new Vector2(-200f, 0f));
            // All four rows show points, but only rows 0 to 2 show bolts; row 3 shows a car's name
            // and picture instead. The table's points array therefore needs four places and its
            // bolts array three.
            table._pointsTexts[i] = Label(row, "Points", "", 22f, Color.White, new Vector2(180f, 50f), new Vector2(-30f, 0f));
            if (i < 3)
            {
                table._boltsTexts[i] = Label(row, "Bolts", "", 22f, Gold, new Vector2(180f, 50f), new Vector2(180f, 0f));
                continue;
            }
            // Left of the picture, so a long name is never under it.
            table._topCarName = Label(row, "Car", "", 20f, Gold, new Vector2(140f, 50f), new Vector2(90f, 0f));
            table._topCarImage = Image(Node(row, "Thumb", new Vector2(1f, 0.5f), new Vector2(60f, 40f), new Vector2(-50f, 0f)), null, Color.White);
        }
        SceneObject rewards = Node(_firstVisitPopups, "TutorialDialog2", new Vector2(0.5f, 0.5f), new Vector2(620f, 440f));
        // The prize page waits hidden while the tiers are shown; the Next button swaps the two.
        rewards.SetActive(false);
        Image(rewards, Panel(Color.Parse("#2A1B52"), 28f, Gold, 4f), Color.White, raycast: true);
        Label(rewards, "Title", Text("zv_first_visit_prizes"), 32f, Gold, new Vector2(580f, 50f), new Vector2(0f, 180f));
        TimeAttackTutorialDialog2 dialog = rewards.AddComponent<TimeAttackTutorialDialog2>();
        (dialog.carSlot, dialog._carImage, dialog._carText, dialog._carRarity, dialog._carShine) = PrizeSlot(rewards, "Car", -150f);
        (dialog.helmetSlot, dialog._helmetImage, dialog._helmetText, dialog._helmetRarity, dialog._helmetShine) = PrizeSlot(rewards, "Helmet", 150f);
        // A star of radius 90 matches the 180 by 180 shine node made by PrizeSlot; resize them
        // together.
        dialog.LegendaryShineSprite = UIShapes.Star(90f, Gold.WithAlpha(0.6f));
        TextButton(tiers, "Next", "next", new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(0f, 46f),
            Color.Parse("#FFD54F"), Color.Parse("#FB8C00"), Ink, () =>
            {
                // The pages are swapped first and HasPrizes is read afterwards, with the prize
                // page already switched on. Keep that order unless HasPrizes is known not to
                // depend on activation.
                tiers.SetActive(false);
                rewards.SetActive(true);
                // An empty prize page is skipped: the popups close.
                if (!dialog.HasPrizes)
                    _firstVisitPopups?.SetActive(false);
            }, 26f);
        TextButton(rewards, "Close", "ok", new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(0f, 46f),
            Color.Parse("#FFD54F"), Color.Parse("#FB8C00"), Ink, () => _firstVisitPopups?.SetActive(false), 26f);
        // Both popups live under this one object, so showing or closing the first visit is a
        // single SetActive on it.
        _firstVisitPopups.SetActive(false);
    }

    /// <summary>
    /// Makes one prize card, centred at x, and returns its parts in the order the caller assigns
    /// them to the dialog. The picture and the shine share a type, as do the name and the rarity,
    /// so swapping two of them still compiles and puts content in the wrong place.
    /// </summary>
    static (SceneObject, UIImage, UIText, UIText, UIImage) PrizeSlot(SceneObject parent, string name, float x)
    {
        // Two cards 260 wide at x = -150 and 150 leave 40 units between them and end at 280,
        // inside the 620 wide panel's edge at 310.
        SceneObject slot = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(260f, 260f), new Vector2(x, 0f));
        Image(slot, Panel(Ink.WithAlpha(0.6f), 20f, Rift, 2f), Color.White);
        // Shares its centre with the picture below and is larger, 180 square against 120 by 80, so
        // it shows around it. Both start without a sprite, which the dialog can set through the
        // references it receives.
        UIImage shine = Image(Node(slot, "Shine", new Vector2(0.5f, 0.5f), new Vector2(180f, 180f), new Vector2(0f, 20f)), null, Color.White);
        UIImage image = Image(Node(slot, "Image", new Vector2(0.5f, 0.5f), new Vector2(120f, 80f), new Vector2(0f, 20f)), null, Color.White);
        UIText text = Label(slot, "Name", "", 22f, Color.White, new Vector2(240f, 34f), new Vector2(0f, -80f));
        UIText rarity = Label(slot, "Rarity", "", 18f, Gold, new Vector2(240f, 28f), new Vector2(0f, -108f));
        return (slot, image, text, rarity, shine);
    }
}
