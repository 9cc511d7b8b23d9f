/*
 * Registers two demo scenes that put the player in a made-up crew on the offline server and then
 * open a view of its messages. Each scene builds its screen and adds a driver component, which
 * polls in Update until a crew client and a player exist. The driver seeds at most once: SeedCrew
 * combines the results of Mates and EveryKind and hands them to the server. It then waits for the
 * client to report an active crew and opens either the full feed or the chat window. Seeding has
 * to come first, because both views are opened only on an active crew.
 */
using Qv.Client.App;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.Social.Crew.Feed;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Server;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Social.Crew.Chat;
using Qv.Client.Social.Crew;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scenes of the crew chat against the offline server: the player gets a crew of five with a
/// feed of every kind of message; "CrewChatDemo" opens the chat window over the menu, "CrewFeedDemo"
/// the crew lobby's whole feed.
/// </summary>
public static class CrewChatShowcase
{
    public const string ChatSceneName = "CrewChatDemo";
    public const string FeedSceneName = "CrewFeedDemo";
    public const string CrewName = "闪电小分队";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(ChatSceneName, scene =>
        {
            // The first-visit explanation would cover the lobby.
            if (scene.World.GetSystem<SettingsStore>() is { } store)
                store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
            // The flag is stored before the menu is built, so it is already set when the menu
            // comes up. Without a settings store that step is skipped.
            MenuScene.Build(scene);
            scene.CreateObject("CrewChatShowcaseDriver").AddComponent<CrewChatShowcaseDriver>();
        });
        registry.Register(FeedSceneName, scene =>
        {
            CrewLobbyScene.Build(scene);
            // The driver reads this flag only after seeding, when it picks its view, so setting it
            // right after AddComponent is early enough.
            scene.CreateObject("CrewChatShowcaseDriver").AddComponent<CrewChatShowcaseDriver>().OpenFullFeed = true;
        });
    }

    static readonly string[] MateNames = ["阿飞", "赛车手老王", "小闪电", "Mia"];

    /// <summary>Four made-up crew mates, two of them online.</summary>
    public static List<(EntityId, GuildMemberPlayerData, bool)> Mates()
    {
        var mates = new List<(EntityId, GuildMemberPlayerData, bool)>();
        for (int i = 0; i < MateNames.Length; i++)
        {
            // Ids count up from one fixed base, so the mates have distinct ids that stay the same
            // from run to run. Trophies grow with the index too: 800, 1250, 1700 and 2150.
            EntityId id = EntityId.Create(Backend.Session.EntityKinds.Player, 0x5EED_0000UL + (ulong)i);
            mates.Add((id, new GuildMemberPlayerData
            {
                DisplayName = MateNames[i],
                NumTrophies = 800 + i * 450,
                EmblemData = new LogicEmblemData { BackgroundColor = i + 1, Pattern = i, PatternColor = i + 2, Illustration = i + 1, Frame = i % 2 },
            }, i < 2));
        }
        return mates;
    }

    /// <summary>A message of every kind, oldest first, from <paramref name="start"/> on a minute apart; the chat's own kinds come last.</summary>
    public static List<BaseFeedMessage> EveryKind(IReadOnlyList<(EntityId Id, GuildMemberPlayerData Data, bool Online)> mates, EntityId me, string myName, MetaTime start)
    {
        var messages = new List<BaseFeedMessage>();
        // Appends one message by mates[mate], or by the player when mate is negative. The sender's
        // name becomes the first parameter and rest follows in the order given. The largest index
        // used below is 3, so mates needs at least four entries.
        void Add(int mate, FeedMessageType type, params string[] rest)
        {
            EntityId id = mate < 0 ? me : mates[mate].Id;
            string name = mate < 0 ? myName : mates[mate].Data.DisplayName ?? "";
            // messages.Count is read before the new entry is added, so the first message falls on
            // start and the thirtieth, the last, on start plus 29 minutes.
            messages.Add(new BaseFeedMessage
            {
                PlayerWhoTriggeredMessage = id,
                MessageType = type,
                Parameters = [name, .. rest],
                Timestamp = start + MetaDuration.FromMinutes(messages.Count),
            });
        }
        Add(0, FeedMessageType.JoinedGuild);
        Add(1, FeedMessageType.JoinedGuild);
        Add(0, FeedMessageType.PromotedToDeputy);
        Add(1, FeedMessageType.LevelUp, "12");
        Add(2, FeedMessageType.LeftGuild);
        Add(0, FeedMessageType.SentMemberQuest);
        Add(1, FeedMessageType.UnlockedCar, "car7", "Epic");
        Add(3, FeedMessageType.UnlockedHelmet, "helmet2_name");
        Add(0, FeedMessageType.UnlockedArena, "arena2_name");
        Add(1, FeedMessageType.FinishedDailyStunts);
        Add(-1, FeedMessageType.PromotedToLeader);
        Add(3, FeedMessageType.DemotedToMember);
        Add(2, FeedMessageType.KickedFromGuild);
        Add(0, FeedMessageType.CompletedRoadTripMission, "3");
        Add(1, FeedMessageType.CarReachedTrophyRank, "car3", "500");
        Add(3, FeedMessageType.FinishedAssignedQuest);
        Add(0, FeedMessageType.CompletedQuest);
        Add(1, FeedMessageType.CompletedProPass);
        Add(0, FeedMessageType.ReachedMaxLevelCar, "car1");
        Add(3, FeedMessageType.ReachedRiftMilestone, "10");
        Add(1, FeedMessageType.ClaimedRiftReward);
        Add(0, FeedMessageType.HasCars, "8");
        Add(3, FeedMessageType.HasHelmets, "6");
        Add(1, FeedMessageType.PlayedForTime, "100");
        Add(0, FeedMessageType.BoughtProPass, "battle_pass_pro");
        Add(1, FeedMessageType.EmojiMessage, CrewChatAssetsScriptable.EmojiText(0));
        Add(3, FeedMessageType.ShoutMessage, "今晚一起冲奖杯吧！");
        Add(0, FeedMessageType.StickerMessage, "sticker_fire");
        Add(1, FeedMessageType.SpecialMessage, "special_victory");
        // With the sender's name in front this message carries five parameters; the empty fourth
        // one keeps the last text in its place.
        Add(-1, FeedMessageType.ComposedMessage, "冲啊！", CrewChatAssetsScriptable.EmojiText(1), "", "好局！");
        return messages;
    }

    /// <summary>Gives the player the showcase crew on the offline server; none when there is no such server or session.</summary>
    public static EntityId SeedCrew(GameServer server, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(player);
        List<(EntityId, GuildMemberPlayerData, bool)> mates = Mates();
        // The feed starts 40 minutes before the player's current time and spans 29, so the newest
        // message is 11 minutes old and none lies in the future.
        List<BaseFeedMessage> feed = EveryKind(mates, player.PlayerId, player.PlayerName ?? "", player.CurrentTime - MetaDuration.FromMinutes(40));
        return server.Crews.SeedShowcaseCrew(player.PlayerId, CrewName, mates, feed);
    }
}

/// <summary>Seeds the crew once the session is up, then opens the chat window or the lobby's whole feed.</summary>
public sealed class CrewChatShowcaseDriver : Component
{
    /// <summary>
    /// Set once the crew has been seeded or an active crew was found, so Update does not seed a
    /// second time.
    /// </summary>
    bool _seeded;
    /// <summary>
    /// Ends the driver's work: the chat call is a toggle, so it must run once and not on each
    /// frame.
    /// </summary>
    bool _opened;

    public bool OpenFullFeed { get; set; }

    protected override void Update()
    {
        if (_opened || UserStateManager.Instance?.GuildClient is not { } client || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        if (!_seeded)
        {
            // Only a player without a crew is given one, and only when the offline server is
            // there. A player already in an active crew keeps it; in any other case the check
            // repeats on the next frame.
            if (client.Phase == Backend.Crew.CrewClientPhase.NoGuild && OnlineManager.Instance?.OfflineServer?.Server is { } server)
            {
                _seeded = true;
                CrewChatShowcase.SeedCrew(server, player);
            }
            else if (client.IsInActiveCrew)
            {
                _seeded = true;
            }
            return;
        }
        if (!client.IsInActiveCrew)
            return;
        if (OpenFullFeed)
        {
            // The controller can exist before it is usable, so this is retried each frame until
            // the feed is shown and accepts input.
            if (World.FindComponent<CrewFeedController>() is not { IsShown: true, CanInteract: true } feed)
                return;
            _opened = true;
            feed.OnLatestFeedOnClick();
            return;
        }
        if (CrewChatManager.Instance is not { IsStarted: true } chat || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false })
            return;
        // The menu's first-visit explanation would sit over the window.
        if (QVDialogManager.Instance is { ShownDialogCount: > 0 } dialogs)
        {
            // Closes one dialog per pass and tries again on the next frame; with two dialogs up,
            // the chat opens on the third pass at the earliest.
            dialogs.CloseCurrentDialog();
            return;
        }
        _opened = true;
        chat.ToggleChatOnScreen();
    }
}
