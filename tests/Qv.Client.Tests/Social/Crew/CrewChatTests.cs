using Qv.Backend.Crew;
using Qv.Backend.Transport;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Social.Crew.Chat;
using Qv.Client.Social.Crew.Feed;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Crew;
using Qv.Shared.Values;
using Qv.Client.Composition.Showcase;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>
/// The crew chat end to end: two players, each with a game world of their own and the chat over it,
/// in one crew on one server of the test's own, reached in process or over TCP.
/// </summary>
[Collection(nameof(AloneTests))]
public sealed class CrewChatTests : IDisposable
{
    readonly CrewTestServer _server = new("qv-crew-chat-");
    readonly List<ChatPlayer> _players = new();

    public void Dispose()
    {
        foreach (ChatPlayer player in _players)
            player.Dispose();
        _server.Dispose();
    }

    public enum Road { InProcess, Tcp }

    /// <summary>A player's own game with the chat: its world's state lives in an execution context of its own, entered for every step.</summary>
    sealed class ChatPlayer : IDisposable
    {
        readonly CrewPlayerGame _game;
        readonly bool _realTime;
        CrewChatManager? _chat;

        /// <param name="realTime">Over a socket the game's clock runs no faster than real time, as a player's does.</param>
        public ChatPlayer(string folder, Func<IMessageTransport> transport, SharedGameConfig config, bool realTime, GameManagers extra = GameManagers.None)
        {
            _realTime = realTime;
            _game = new CrewPlayerGame(folder, _ => transport(), config, GameManagers.Online | GameManagers.Localization | extra, dataFolder: true);
            Until(() => UserStateManager.Instance?.GuildClient?.Phase == CrewClientPhase.NoGuild, "the session and its crew client");
            In(() => { _chat = _game.Host.World.ActiveScene.CreateObject("Chat").AddComponent<CrewChatManager>(); });
            Until(() => _chat!.IsStarted, "the chat's start");
        }

        public CrewChatManager Chat => _chat!;
        public HeadlessHost Host => _game.Host;
        public GuildClient Crew => Read(() => UserStateManager.Instance!.GuildClient!);
        public EntityId Id => Read(() => UserStateManager.Instance!.PlayerModel!.PlayerId);

        public void In(Action action) => _game.In(action);

        public T Read<T>(Func<T> read) => _game.Read(read);

        /// <summary>
        /// Steps this world (and the others given) until the condition holds, within 30 s of real time.
        /// Over a socket frames keep to real time: a game clock running ahead of a busy machine's
        /// sockets would take a slow answer for a silent server and drop the session.
        /// </summary>
        public void Until(Func<bool> condition, string what, params ChatPlayer[] others)
        {
            var real = System.Diagnostics.Stopwatch.StartNew();
            bool met = false;
            double stepped = 0;
            while (real.Elapsed < TimeSpan.FromSeconds(30))
            {
                In(() => met = condition());
                if (met)
                    break;
                In(() => Host.StepFrame());
                foreach (ChatPlayer other in others)
                    other.In(() => other.Host.StepFrame());
                stepped += Host.FrameSeconds;
                double ahead = _realTime ? stepped - real.Elapsed.TotalSeconds : 0;
                Thread.Sleep(ahead > 0.001 ? TimeSpan.FromSeconds(ahead) : TimeSpan.FromMilliseconds(1));
            }
            Assert.True(met, what);
        }

        /// <summary>Steps frames of game time (a frame is 1/60 s).</summary>
        public void Frames(int count) => In(() => Host.StepFrames(count));

        public void Dispose() => _game.Dispose();
    }

    ChatPlayer NewPlayer(string name, Road road, GameManagers extra = GameManagers.None)
    {
        Func<IMessageTransport> transport = road == Road.Tcp
            ? () => new TcpClientTransport("127.0.0.1", _server.TcpPort, TimeSpan.FromSeconds(10))
            : _server.InProcess;
        var player = new ChatPlayer(Path.Combine(_server.Folder, name), transport, _server.Config, realTime: road == Road.Tcp, extra);
        _players.Add(player);
        return player;
    }

    // A founds a crew and B joins it; both chats then count them in the crew.
    (ChatPlayer A, ChatPlayer B) Crew(Road road, string crewName)
    {
        ChatPlayer a = NewPlayer("a" + road, road);
        Task<bool> created = a.Read(() => a.Crew.CreateCrew(new GuildCreationRequestParams
        {
            DisplayName = crewName, Description = "", JoinType = GuildJoinType.Open, TrophyRequirement = 0, SearchTags = [],
        }));
        a.Until(() => a.Crew.IsInActiveCrew, "A's crew");
        Assert.True(created.Result);
        EntityId guild = a.Read(() => a.Crew.GuildContext!.CommittedModel.GuildId);
        ChatPlayer b = NewPlayer("b" + road, road);
        b.In(() => b.Crew.JoinCrew(guild));
        b.Until(() => b.Crew.IsInActiveCrew, "B in A's crew", a);
        a.Until(() => a.Chat.Has(CrewChatManager.ChatState.InCrew), "A's chat in the crew", b);
        b.Until(() => b.Chat.Has(CrewChatManager.ChatState.InCrew), "B's chat in the crew", a);
        return (a, b);
    }

    static CrewFeedMessageEntry? Shown(ChatPlayer player, Func<BaseFeedMessage, bool> which) => player.Read(() =>
    {
        CrewFeedDynamicList list = player.Chat.Window!.MessageDynamicList!;
        foreach (DynamicItem item in list.Items)
        {
            if (item is CrewFeedDynamicItem { isVisible: true, Component: { Shown: { } message } entry } && which(message))
                return entry;
        }
        return null;
    });

    static List<BaseFeedMessage> Feed(ChatPlayer player) =>
        player.Read(() => player.Crew.GuildContext!.CommittedModel.Feed!.FeedMessages!.OfType<BaseFeedMessage>().ToList());

    [Theory]
    [InlineData(Road.InProcess)]
    [InlineData(Road.Tcp)]
    public void A_crew_mates_shout_shows_in_the_open_chat_window_and_lights_the_red_dot_only_when_it_should(Road road)
    {
        (ChatPlayer a, ChatPlayer b) = Crew(road, "Night喊话车队");

        a.In(() => a.Chat.ToggleChatOnScreen());
        a.Until(() => a.Chat.Has(CrewChatManager.ChatState.ChatOnScreen), "A's window open");
        // The title names the crew as its players wrote it, capitals and all.
        Assert.Equal("Night喊话车队 聊天", a.Read(() => a.Chat.Window!.Object.GetComponentInChildren<CrewChatGeneralInfoUIController>(includeInactive: true)!._crewNameLabel!.Text));
        // The first send goes out only once more than the cooldown of game time has passed.
        b.Frames(70);
        b.In(() =>
        {
            b.Chat.InputField!.Text = "大家晚上好";
            b.Chat.OnSendChatMessageButtonClicked();
            Assert.Equal("", b.Chat.InputField.Text);
        });
        a.Until(() => Shown(a, m => m.MessageType == FeedMessageType.ShoutMessage)?.TextShown == "大家晚上好", "B's shout in A's window", b);
        // Seen with the window open, it lights no dot.
        Assert.False(a.Read(() => a.Chat.IsRedDotShown));

        a.In(() => a.Chat.ToggleChatOnScreen());
        a.Until(() => !a.Chat.Has(CrewChatManager.ChatState.ChatOnScreen) && !a.Chat.Window!.IsShown, "A's window closed");
        // A sticker does not call for the dot; A's own shout does not either.
        b.Frames(70);
        b.In(() => b.Chat.OnChatItemOnClick("sticker_fire", FeedMessageType.StickerMessage));
        a.Until(() => Feed(a).Any(m => m.MessageType == FeedMessageType.StickerMessage), "B's sticker at A", b);
        a.Frames(70);
        a.In(() => Assert.True(a.Chat.CreateChatMessage("我自己说的", FeedMessageType.ShoutMessage)));
        a.Until(() => Feed(a).Any(m => m.Parameters is { Length: > 1 } p && p[1] == "我自己说的"), "A's own shout", b);
        Assert.False(a.Read(() => a.Chat.IsRedDotShown));
        b.Frames(70);
        b.In(() => Assert.True(b.Chat.CreateChatMessage("看消息！", FeedMessageType.ShoutMessage)));
        a.Until(() => a.Chat.IsRedDotShown, "the dot for B's shout", b);
        // Opening the window puts it out.
        a.In(() => a.Chat.ToggleChatOnScreen());
        a.Until(() => a.Chat.Has(CrewChatManager.ChatState.ChatOnScreen), "A's window open again");
        Assert.False(a.Read(() => a.Chat.IsRedDotShown));
    }

    [Fact]
    public void A_second_send_within_the_cooldown_is_lost_and_a_long_text_goes_out_cut()
    {
        (ChatPlayer a, ChatPlayer b) = Crew(Road.InProcess, "冷却测试车队");
        int max = _server.Config.GuildFeedSettings.MaxMessageCharacters;
        string longText = new string('长', max + 1);
        b.Frames(70);
        b.In(() =>
        {
            b.Chat.InputField!.CharacterLimit = 0;
            b.Chat.InputField.Text = longText;
            b.Chat.OnSendChatMessageButtonClicked();
        });
        // Half a second later the next text is dropped, and the field is empty all the same.
        b.Frames(30);
        b.In(() =>
        {
            b.Chat.InputField!.Text = "太快了";
            b.Chat.OnSendChatMessageButtonClicked();
            Assert.Equal("", b.Chat.InputField.Text);
        });
        // After the cooldown one goes out again.
        b.Frames(40);
        b.In(() =>
        {
            b.Chat.InputField!.Text = "现在可以了";
            b.Chat.OnSendChatMessageButtonClicked();
        });
        a.Until(() => Feed(a).Any(m => m.Parameters is { Length: > 1 } p && p[1] == "现在可以了"), "the third text at A", b);
        List<string?> shouts = Feed(a).Where(m => m.MessageType == FeedMessageType.ShoutMessage).Select(m => m.Parameters?[1]).ToList();
        Assert.Equal([new string('长', max), "现在可以了"], shouts);
    }

    [Fact]
    public void Composed_messages_skip_the_cooldown_and_show_their_parts_and_the_composer_comes_back_after_a_lost_connection()
    {
        (ChatPlayer a, ChatPlayer b) = Crew(Road.InProcess, "组合测试车队");
        // Expanded, items fill the composer's slots and send nothing.
        b.In(() =>
        {
            b.Chat.ToggleChatOnScreen();
            b.Chat.Window!.MessageArea!.OnExpandButtonOnClick();
            Assert.True(b.Chat.Has(CrewChatManager.ChatState.ChatExpanded | CrewChatManager.ChatState.AllowComposedMSG));
            b.Chat.OnChatItemOnClick("冲啊！", FeedMessageType.ShoutMessage);
            b.Chat.Composer!.OnComposedChatSlotOnClick(2);
            b.Chat.OnChatItemOnClick(CrewChatAssetsScriptable.EmojiText(3), FeedMessageType.EmojiMessage);
            Assert.Equal(["冲啊！", "", "<sprite=3>", ""], b.Chat.Composer.Slots.Select(s => s.SlotValue));
            b.Chat.Composer.OnSendButtonOnClick();
            Assert.All(b.Chat.Composer.Slots, s => Assert.Equal("", s.SlotValue));
            Assert.False(b.Chat.Has(CrewChatManager.ChatState.ChatExpanded));
        });
        a.Until(() => Feed(a).Any(m => m.MessageType == FeedMessageType.ComposedMessage), "the composed message at A", b);
        BaseFeedMessage composed = Feed(a).Single(m => m.MessageType == FeedMessageType.ComposedMessage);
        Assert.Equal(5, composed.Parameters!.Length);
        Assert.Equal("冲啊！  <sprite=3>  ", CrewFeedMessageEntry.ComposedText(composed.Parameters));
        Assert.DoesNotContain(Feed(a), m => m.MessageType == FeedMessageType.ShoutMessage);

        // A lost connection clears every flag; the next session brings composing back with the rest.
        b.In(() =>
        {
            OnlineManager.Require().StateStatus = OnlineStatus.ConnectionLost;
            Assert.Equal(CrewChatManager.ChatState.Disabled, b.Chat.CurrentChatState);
            Assert.False(b.Chat.IsToggleShown);
            Assert.False(b.Chat.Window!.IsShown);
            b.Chat.OnSessionReady();
            Assert.True(b.Chat.Has(CrewChatManager.ChatState.Online | CrewChatManager.ChatState.AllowComposedMSG));
            Assert.True(b.Chat.IsToggleShown);
        });
    }

    [Fact]
    public void A_close_started_during_the_opening_slide_stops_it_and_the_context_clears_only_when_the_slide_out_ends()
    {
        ChatPlayer a = NewPlayer("slider", Road.InProcess);
        bool opened = false;
        a.In(() =>
        {
            CrewChatWindowController window = a.Chat.Window!;
            window.OpenWindow(() => opened = true);
            a.Host.StepFrames(5);
            Assert.True(window.IsSliding);
            window.CloseWindow(null);
            a.Host.StepFrames(5);
            Assert.True(window.IsShown);
        });
        a.Until(() => !a.Chat.Window!.IsShown, "the slide out's end");
        Assert.False(opened);
        a.In(() => Assert.Equal(System.Numerics.Vector2.Zero, a.Chat.Window!.Panel!.AnchoredPosition));
    }

    // Escape once closed the screen under the open chat (the crew lobby) and left the chat up.
    [Fact]
    public void The_back_key_closes_the_open_chat_before_the_screen_under_it()
    {
        ChatPlayer a = NewPlayer("backkey", Road.InProcess, GameManagers.BackKeys);
        int lobbyBacks = 0;
        a.In(() =>
        {
            InputManager input = InputManager.Require();
            input.RegisterEscapeAction(new InputAction("screen_under_the_chat", () => { lobbyBacks++; return true; }));
            a.Chat.Window!.OpenWindow(null);
            a.Host.StepFrames(30);
            Assert.True(a.Chat.Window.IsShown);
            input.OnEscapeAction();
        });
        a.Until(() => !a.Chat.Window!.IsShown, "the chat closed by the back key");
        Assert.Equal(0, lobbyBacks);
        a.In(() => InputManager.Require().OnEscapeAction());
        Assert.Equal(1, lobbyBacks);
    }

    [Fact]
    public void With_the_chat_switched_off_in_the_settings_the_toggle_stays_hidden_and_the_switch_closes_an_open_window()
    {
        ChatPlayer a = NewPlayer("settings", Road.InProcess);
        a.In(() =>
        {
            Assert.True(a.Chat.IsToggleShown);
            a.Chat.ToggleChatOnScreen();
        });
        a.Until(() => a.Chat.Has(CrewChatManager.ChatState.ChatOnScreen), "the window open");
        a.In(() =>
        {
            var menu = a.Host.World.ActiveScene.CreateObject("Settings").AddComponent<Qv.Client.Screens.Settings.SettingsMenu>();
            menu.Initialize();
            menu.OnButtonClick(4);
            Assert.Equal(1, a.Host.World.GetSystem<SettingsStore>()!.GetInt(CrewChatManager.ChatDisabledKey));
            Assert.False(a.Chat.IsToggleShown);
            Assert.True(a.Chat.ChatDisabledFromSettingsOrBackend());
        });
        a.Until(() => !a.Chat.Window!.IsShown && !a.Chat.Has(CrewChatManager.ChatState.ChatOnScreen), "the window closed by the switch");
        // A chat made anew with the switch off keeps its toggle hidden while the state still says online.
        a.In(() => a.Chat.Object.Destroy());
        a.Frames(1);
        CrewChatManager second = a.Read(() => a.Host.World.ActiveScene.CreateObject("Chat2").AddComponent<CrewChatManager>());
        a.Until(() => second.IsStarted, "the second chat's start");
        a.In(() =>
        {
            Assert.False(second.IsToggleShown);
            Assert.True(second.Has(CrewChatManager.ChatState.Online));
        });
    }

    [Fact]
    public void Switching_the_chat_off_in_the_settings_while_its_window_is_closed_keeps_the_game_running()
    {
        ChatPlayer a = NewPlayer("settings-closed", Road.InProcess);
        a.In(() =>
        {
            Assert.False(a.Chat.Window!.IsShown);
            var menu = a.Host.World.ActiveScene.CreateObject("Settings").AddComponent<Qv.Client.Screens.Settings.SettingsMenu>();
            menu.Initialize();
            menu.OnButtonClick(4);
            Assert.Equal(1, a.Host.World.GetSystem<SettingsStore>()!.GetInt(CrewChatManager.ChatDisabledKey));
            Assert.False(a.Chat.IsToggleShown);
        });
        a.Frames(2);
        a.In(() => Assert.False(a.Chat.Window!.IsShown || a.Chat.Has(CrewChatManager.ChatState.ChatOnScreen)));
    }

    [Fact]
    public void The_lobby_feed_box_shows_the_newest_message_opens_the_whole_feed_and_tries_the_crew_offer_for_a_mates_legendary_car_only()
    {
        ChatPlayer a = NewPlayer("feedbox", Road.InProcess, GameManagers.Game);
        CrewFeedController box = a.Read(() => CrewFeedController.Create(a.Host.World.ActiveScene.CreateObject("Grounds"), System.Numerics.Vector2.Zero));
        // Without a crew the box hides.
        Assert.False(a.Read(() => box.IsShown));
        var mates = CrewChatShowcase.Mates();
        EntityId me = a.Id;
        MetaTime now = a.Read(() => UserStateManager.Instance!.PlayerModel!.CurrentTime);
        var feed = new List<BaseFeedMessage>
        {
            new() { PlayerWhoTriggeredMessage = mates[0].Item1, MessageType = FeedMessageType.UnlockedCar, Parameters = ["阿飞", "car12", "Legendary"], Timestamp = now },
            new() { PlayerWhoTriggeredMessage = me, MessageType = FeedMessageType.UnlockedCar, Parameters = ["我", "car13", "Legendary"], Timestamp = now },
            new() { PlayerWhoTriggeredMessage = mates[1].Item1, MessageType = FeedMessageType.UnlockedCar, Parameters = ["老王", "car3", "Rare"], Timestamp = now },
            // The tier by its number counts; a name in another case, an empty car or the tier above do not.
            new() { PlayerWhoTriggeredMessage = mates[2].Item1, MessageType = FeedMessageType.UnlockedCar, Parameters = ["小李", "car14", "4"], Timestamp = now },
            new() { PlayerWhoTriggeredMessage = mates[2].Item1, MessageType = FeedMessageType.UnlockedCar, Parameters = ["小李", "car15", "legendary"], Timestamp = now },
            new() { PlayerWhoTriggeredMessage = mates[2].Item1, MessageType = FeedMessageType.UnlockedCar, Parameters = ["小李", "", "Legendary"], Timestamp = now },
            new() { PlayerWhoTriggeredMessage = mates[2].Item1, MessageType = FeedMessageType.UnlockedCar, Parameters = ["小李", "car16", "Mythical"], Timestamp = now },
            new() { PlayerWhoTriggeredMessage = mates[1].Item1, MessageType = FeedMessageType.ShoutMessage, Parameters = ["老王", "最新的一条"], Timestamp = now },
        };
        Assert.True(_server.Server.Crews.SeedShowcaseCrew(me, "压力测试车队", mates, feed).IsValid);
        a.Until(() => box.IsShown && box.CanInteract, "the box with the crew's feed");
        a.In(() =>
        {
            Assert.Equal("压力测试车队", box.CrewNameShown);
            Assert.Equal("最新的一条", box.LatestFeed!.TextShown);
            Assert.False(box.IsFullFeedOpen);
            box.OnLatestFeedOnClick();
            Assert.True(box.IsFullFeedOpen);
            Assert.Equal(8, box.MessageList!.Messages.Count);
            // Only the other members' legendary unlocks ask the game for their car's crew offer; the player's own and other tiers do not.
            using var log = new Qv.Client.Tests.Content.LogCapture();
            Assert.Equal(2, box.TryShowContextualOffer());
            // The shipped content has no row for these triggers, so the game finds no offer for either.
            Assert.Equal(["offer not found: crew_pressure_car_car12", "offer not found: crew_pressure_car_car14"],
                log.Errors.Where(line => line.Contains(CrewFeedController.PressureTriggerPrefix, StringComparison.Ordinal)).Select(line => line[line.IndexOf("offer", StringComparison.Ordinal)..]));
            box.OnLatestFeedOnClick();
            Assert.False(box.IsFullFeedOpen);
        });
    }
}
