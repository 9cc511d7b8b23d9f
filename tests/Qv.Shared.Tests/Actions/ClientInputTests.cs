/*
 * Checks the bounds on what client actions may write into the player model, and who hears of a
 * change. Oversized or surplus guide items and too long names are refused with a result code,
 * while coins, gems and skill stop at their limits instead of overflowing. RecordingListener
 * stands on both the server and the client side of a player and logs to one list, which makes the
 * order of notices testable. The last test asks ClientGrantLimits and ActionTable which coin
 * grants are let through, without running the grants.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;

namespace Qv.Shared.Tests.Actions;

/// <summary>What a client's actions may put into the model, and sums that must not wrap.</summary>
public sealed class ClientInputTests
{
    /// <summary>
    /// The length of the player in its persisted form, so anything a refused action left in the
    /// stored model would show as growth.
    /// </summary>
    static int EncodedSize(PlayerModel player) =>
        MetaSerialization.SerializeObject<IPlayerModelBase>(player, MetaSerializationFlags.Persisted, player.LogicVersion).Length;

    [Fact]
    public void Guide_items_of_60_kB_are_refused_and_the_model_does_not_grow()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        int before = EncodedSize(player);
        for (int i = 0; i < 80; i++)
        {
            // The leading number makes the 80 ids distinct, so a set could not hide growth by
            // merging them. Kept, they would add about 4.8 million characters.
            string id = i + new string('x', 60_000);
            // Assert.Same compares references, so the action must return the shared result object
            // itself and not an equal one.
            Assert.Same(ActionResult.Adhoc1, new LogicMarkGuideItemSeenAction(id).Execute(player, commit: true));
        }
        Assert.Empty(player.Tutorial.GetSeenGuideItems());
        Assert.Equal(before, EncodedSize(player));

        // The limit is inclusive: an id of exactly MaxIdLength characters is stored.
        string longest = new('g', ClientInputLimits.MaxIdLength);
        Assert.Same(ActionResult.Success, new LogicMarkGuideItemSeenAction(longest).Execute(player, commit: true));
        Assert.True(player.Tutorial.HasSeenGuideItem(longest));
    }

    [Fact]
    public void Once_the_seen_set_is_full_only_ids_already_seen_are_accepted()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // Fills the set to its cap with distinct ids, "hint0" upward. "hint7" below must be among
        // them, which needs a cap of at least 8.
        for (int i = 0; i < ClientInputLimits.MaxSeenGuideItems; i++)
            Assert.Same(ActionResult.Success, new LogicMarkGuideItemSeenAction("hint" + i).Execute(player, commit: true));

        // A full set gives Adhoc2, unlike the Adhoc1 of an overlong id, and the dry run must
        // foretell the commit.
        Assert.Same(ActionResult.Adhoc2, new LogicMarkGuideItemSeenAction("one more").Execute(player, commit: false));
        Assert.Same(ActionResult.Adhoc2, new LogicMarkGuideItemSeenAction("one more").Execute(player, commit: true));
        // Marking a seen id again adds nothing, so it succeeds even with the set full, and the
        // count stays at the cap.
        Assert.Same(ActionResult.Success, new LogicMarkGuideItemSeenAction("hint7").Execute(player, commit: true));
        Assert.Equal(ClientInputLimits.MaxSeenGuideItems, player.Tutorial.GetSeenGuideItems().Count);
    }

    /// <summary>
    /// Implements both listener interfaces, so one class can serve either side. The side given at
    /// construction leads each entry and tells the two apart.
    /// </summary>
    sealed class RecordingListener : IPlayerModelCoreServerListener, IPlayerModelCoreClientListener
    {
        /// <summary>
        /// Held by reference and shared with the other side's recorder; separate lists would lose
        /// the order between server and client.
        /// </summary>
        readonly List<string> _calls;
        readonly string _side;

        public RecordingListener(List<string> calls, string side)
        {
            _calls = calls;
            _side = side;
        }

        public void OnPlayerNameChanged(string? name) => _calls.Add($"{_side} name {name}");

        public void OnNewInGameMail(MetaInGameMail mail) => _calls.Add($"{_side} mail {mail.Id}");

        public void InAppPurchaseValidationFailed(InAppPurchaseEvent purchase) => _calls.Add($"{_side} validation failed {purchase.TransactionId}");

        public void GuildMemberPlayerDataChanged() => _calls.Add($"{_side} member data");
    }

    /// <summary>
    /// Gives a player with both listeners attached and the list they share. The list starts empty
    /// after the player is built, so it holds just what the test itself causes.
    /// </summary>
    static (PlayerModel Player, List<string> Calls) WithRecorders()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        var calls = new List<string>();
        player.CoreServerListener = new RecordingListener(calls, "server");
        player.CoreClientListener = new RecordingListener(calls, "client");
        return (player, calls);
    }

    [Fact]
    public void A_name_is_bounded_and_naming_tells_the_server_and_then_the_client()
    {
        (PlayerModel player, List<string> calls) = WithRecorders();
        // Sets a known name, so the check after the refusal can tell that it was left as it was.
        player.Avatar.Name = "";
        string tooLong = new('名', ClientInputLimits.MaxNameLength + 1);
        Assert.Same(ActionResult.PlayerNameInvalid, new PlayerInputName(tooLong).Execute(player, commit: true));
        Assert.Equal("", player.Avatar.Name);
        // A dry run succeeds but must notify nobody, otherwise the commit would announce the same
        // name a second time.
        Assert.Same(ActionResult.Success, new PlayerInputName("飞天车手").Execute(player, commit: false));
        Assert.Empty(calls);

        Assert.Same(ActionResult.Success, new PlayerInputName("飞天车手").Execute(player, commit: true));
        Assert.Equal(["server name 飞天车手", "client name 飞天车手"], calls);
    }

    [Fact]
    public void Selecting_an_owned_helmet_tells_the_server_that_crew_mates_see_new_data()
    {
        (PlayerModel player, List<string> calls) = WithRecorders();
        LogicHelmetId helmet = LogicHelmetId.FromContentNumber(3);
        // The helmet is not yet owned, so selecting it is refused even on commit.
        Assert.Same(ActionResult.HelmetIsNotUnlocked, new LogicSetSelectedHelmetAction(helmet).Execute(player, commit: true));
        player.Inventory.UnlockHelmet(player, player.GameConfig, helmet, "test");
        new LogicSetSelectedHelmetAction(helmet).Execute(player, commit: false);
        // Covers the refusal, the unlock and the dry run together: none of them may have notified
        // either side.
        Assert.Empty(calls);

        Assert.Same(ActionResult.Success, new LogicSetSelectedHelmetAction(helmet).Execute(player, commit: true));
        // The list holds a single entry, so the client side is told nothing about this change.
        Assert.Equal(["server member data"], calls);
    }

    [Fact]
    public void Two_grants_of_int_max_coins_stop_at_int_max_instead_of_wrapping()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // The second grant is the one that would overflow: int.MaxValue twice wraps to -2 in 32
        // bits.
        for (int i = 0; i < 2; i++)
            Assert.Same(ActionResult.Success, new LogicGiveCoinsDebugAction(int.MaxValue, "test").Execute(player, commit: true));
        Assert.Equal(int.MaxValue, player.Inventory.NumCoins);
        player.Inventory.GiveGems(player, int.MaxValue, "test", null);
        // One gem on top of int.MaxValue would wrap to int.MinValue, so the smallest overflow is
        // covered too.
        player.Inventory.GiveGems(player, 1, "test", null);
        Assert.Equal(int.MaxValue, player.Inventory.NumGems);
    }

    [Theory]
    [InlineData(50, int.MaxValue, PlayerAvatar.MaxPlayerSkill)]
    [InlineData(50, int.MinValue, 0)]
    [InlineData(50, 5, 55)]
    [InlineData(88, 5, PlayerAvatar.MaxPlayerSkill)]
    public void A_skill_change_is_clamped_before_it_can_wrap(int skill, int change, int expected)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.Avatar.PlayerSkill = skill;
        // 50 + int.MaxValue wraps to -2147483599 in 32 bits, and clamping after that would give 0
        // instead of the top. 50 + int.MinValue does not wrap and ends at 0, while 88 + 5 = 93 is
        // held to the top.
        new ModifyPlayerSkillAction(change).Execute(player, commit: true);
        Assert.Equal(expected, player.Avatar.PlayerSkill);
    }

    [Fact]
    public void An_ordinary_client_may_grant_itself_only_the_coins_a_mode_rewards_and_from_a_source_the_rules_use()
    {
        SharedGameConfig config = TestConfigs.Create();
        config.RewardData.Add(new RewardData { RewardId = RewardId.FromString("classic2p-ad"), Coins = 100 });
        // Ties the two-player mode to the 100-coin advert reward. The reference is resolved
        // against this same config, so the reward must be added to it first.
        config.GameModePlayRewardInfos.Add(new LogicGameModePlayRewardInfo
        {
            GameMode = LogicGameMode.Classic2P,
            RewardWithAd = MetaRef<RewardData>.FromKey(RewardId.FromString("classic2p-ad")!).CreateResolved(config),
        });

        PlayerModel player = TestConfigs.NewPlayer(config);
        // Both adverts are recorded on the player, so a refusal that names the wrong one is about
        // its type and not about a missing view.
        string rewarded = GrantProofs.OfAdView(player.InApps.RecordAdView(player, LogicAdType.RewardedAd));
        string interstitial = GrantProofs.OfAdView(player.InApps.RecordAdView(player, LogicAdType.Interstitial));
        // A two-player match started long enough ago.
        new PlayerStartMatchAction(LogicGameMode.Classic2P).Execute(player, commit: true);
        // Ticks the model through the shortest match length that counts, since the match's age is
        // measured in the player's own time.
        for (int tick = 0; tick < ClientGrantLimits.MinMatchSeconds * PlayerModel.TicksPerSecond; tick++)
            player.Tick();
        string match = GrantProofs.OfMatch(LogicGameMode.Classic2P);
        // The limits are tried at the edge and one past it: 200 and 201 for a match's end, 100 and
        // 101 for a rewarded advert, 20 and 21 for an interstitial. The other rows keep the amount
        // within bounds and spoil the proof or the source.
        foreach ((int amount, string? source, string? proof, bool allowed) in new (int, string?, string?, bool)[]
        {
            (200, ClientGrantLimits.MatchEndSource, match, true),
            (0, ClientGrantLimits.MatchEndSource, match, true),
            (200, ClientGrantLimits.MatchEndSource, null, false),
            (200, ClientGrantLimits.MatchEndSource, GrantProofs.OfMatch(LogicGameMode.Classic1P), false),
            (201, ClientGrantLimits.MatchEndSource, match, false),
            (int.MaxValue, ClientGrantLimits.MatchEndSource, match, false),
            (100, ClientGrantLimits.RewardedAdSource, rewarded, true),
            (101, ClientGrantLimits.RewardedAdSource, rewarded, false),
            (100, ClientGrantLimits.RewardedAdSource, null, false),
            (100, ClientGrantLimits.RewardedAdSource, interstitial, false),
            (100, ClientGrantLimits.RewardedAdSource, "999", false),
            (20, ClientGrantLimits.InterstitialSource, interstitial, true),
            (21, ClientGrantLimits.InterstitialSource, interstitial, false),
            (20, ClientGrantLimits.InterstitialSource, rewarded, false),
            (10, "anything else", null, false),
            (10, null, null, false),
        })
            Assert.True(allowed == ClientGrantLimits.Allows(new LogicGiveCoinsDebugAction { Amount = amount, Source = source, Proof = proof }, player), $"{amount} from {source} naming {proof}");
        // The limits concern coin grants; a skill change carrying no proof passes.
        Assert.True(ClientGrantLimits.Allows(new ModifyPlayerSkillAction(5), player));
        // Admitted as a developer, the same action passes with an amount and a source that an
        // ordinary client is refused.
        Assert.True(ActionTable.Admit(new LogicGiveCoinsDebugAction(int.MaxValue, "anything"), player, asDeveloper: true).Allowed);
    }
}
