/*
 * Pins the tagged binary encoding of the player model and its sub-models: which members each flag
 * mask leaves out, the exact bytes of small values, and what reading does with missing, unknown,
 * null or broken members. Most tests write a value, compare its hex or its top-level tags, and
 * read it back with _config as the resolver for configuration rows. BusyPlayer fills a player with
 * distinctive state for the round trips, and ModelEquality compares the results field by field. In
 * the expected hex, numbers are zigzag VarInts, so 1 is 02, -1 is 01 and 3 is 06.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class ModelWireTests
{
    /// <summary>
    /// Member flags cast to serialization flags: a mask with a member's bit set leaves that member
    /// out, on writing and on reading alike.
    /// </summary>
    private const MetaSerializationFlags Hidden = (MetaSerializationFlags)MetaMemberFlags.Hidden;
    private const MetaSerializationFlags NoChecksum = (MetaSerializationFlags)MetaMemberFlags.NoChecksum;
    private const MetaSerializationFlags Transient = (MetaSerializationFlags)MetaMemberFlags.Transient;
    private const MetaSerializationFlags Gdpr = (MetaSerializationFlags)MetaMemberFlags.ExcludeFromGdprExport;

    // Every member of the model's table.
    private static readonly int[] ImplementedTags =
    [
        1, 2, 3, 4, 5, 6, 7, 8, 10, 11, 12, 13, 14, 20, 21, 23, 24, 25, 28, 29, 30, 31, 32, 33, 34, 35, 37, 38, 39, 40,
        41, 42, 43, 44, 46, 47, 48, 100, 101, 102, 103, 104, 105, 107, 108, 109, 110, 111, 112, 113, 115, 116, 117, 118, 200, 201, 202,
    ];

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests do not share this config.
    /// </summary>
    private readonly SharedGameConfig _config = CreateConfig();

    private static SharedGameConfig CreateConfig()
    {
        SharedGameConfig config = TestConfigs.Create();
        // This row exists in this config but not in a plain TestConfigs.Create(), which the
        // language test uses to provoke an unresolved id.
        config.Languages.Add(new LanguageInfo { LanguageId = LanguageId.FromString("ChineseSimplified")!, DisplayName = "简体中文" });
        return config;
    }

    /// <summary>
    /// The arrays list the tags each mask removes, not those it keeps. The transient mask removes
    /// 14 of the 57 implemented tags, for example, so 43 must remain. A new member needs its tag in
    /// ImplementedTags and in the row of each mask that drops it.
    /// </summary>
    public static TheoryData<MetaSerializationFlags, int[]> MaskCases() => new()
    {
        { MetaSerializationFlags.IncludeAll, [] },
        { Hidden, [23, 24, 30, 31, 32, 38, 39, 47, 48] },
        { NoChecksum, [3, 4, 8, 12, 23, 24, 25, 28, 29, 30, 31, 32, 38, 39, 40, 47, 48] },
        { Transient, [1, 2, 3, 5, 6, 8, 40, 43, 44, 47, 48, 200, 201, 202] },
        { Gdpr, [1, 2, 3, 8, 11, 14, 33, 40] },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Each_mask_leaves_out_exactly_its_members_and_the_rest_round_trips(MetaSerializationFlags mask, int[] excluded)
    {
        PlayerModel player = BusyPlayer();

        byte[] bytes = MetaSerialization.SerializeObject(player, mask);

        // Except keeps the order of its first sequence, so this checks that tags are written in
        // the table's ascending order as well as which ones are present.
        Assert.Equal(ImplementedTags.Except(excluded), TopLevelTags(bytes));
        PlayerModel read = MetaSerialization.DeserializeObject<PlayerModel>(bytes, mask, _config);
        // Writing the copy again under the same mask must give the same bytes, which shows that
        // the members kept by the mask lost nothing in reading.
        Assert.Equal(Hex(bytes), Hex(MetaSerialization.SerializeObject(read, mask)));
        // Under the other masks the copy lacks the omitted members, so only the full encoding can
        // be compared field by field.
        if (mask == MetaSerializationFlags.IncludeAll)
            ModelEquality.AssertSameState(player, read);
    }

    [Fact]
    public void Reading_under_the_transient_mask_keeps_constructor_values_of_transient_members()
    {
        PlayerModel player = BusyPlayer();
        // Written without a mask, so the transient members are in the bytes and the reader itself
        // has to pass over them.
        byte[] bytes = MetaSerialization.SerializeObject(player);

        PlayerModel read = MetaSerialization.DeserializeObject<PlayerModel>(bytes, Transient, _config);

        // BusyPlayer ticked twelve times and entered a battle, so these constructor values could
        // not have come from the bytes.
        Assert.Equal((0, 0, MetaTime.Epoch), (read.CurrentTick, read.LastSecondTick, read.TimeAtFirstTick));
        Assert.Equal((false, LogicGameMode.None), (read.IsBattleActive, read.BattleGameMode));
        // The mask reaches nested values too: this flag sits on a car inside the inventory.
        Assert.False(read.Inventory.UnlockedCars[TestConfigs.Car(1)].MatchLostInThisSession);
        // The generator state is not transient and must still arrive.
        Assert.Equal(player.Random.State, read.Random.State);
    }

    [Fact]
    public void The_language_is_written_as_its_id_and_resolved_while_reading()
    {
        PlayerModel player = TestConfigs.NewPlayer(_config);
        byte[] none = MetaSerialization.SerializeObject(player);
        // A player without a language reads back with none.
        Assert.Null(MetaSerialization.DeserializeObject<PlayerModel>(none, resolver: _config).Language);

        player.Language = _config.Languages[LanguageId.FromString("ChineseSimplified")!];
        byte[] bytes = MetaSerialization.SerializeObject(player);
        // The copy holds the very row of the resolver, not an equal one. Without a resolver, or
        // with one that lacks the id, reading fails instead of leaving the language null.
        Assert.Same(player.Language, MetaSerialization.DeserializeObject<PlayerModel>(bytes, resolver: _config).Language);
        Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<PlayerModel>(bytes));
        Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<PlayerModel>(bytes, resolver: TestConfigs.Create()));
    }

    [Fact]
    public void Under_the_checksum_mask_statistics_ban_flag_and_display_name_are_left_out()
    {
        PlayerModel player = BusyPlayer();
        byte[] bytes = MetaSerialization.SerializeObject(player, NoChecksum);
        PlayerModel read = MetaSerialization.DeserializeObject<PlayerModel>(bytes, NoChecksum, _config);

        // Left out when writing, so the copy has the constructor's null, while the skill beside it
        // in the same avatar arrives.
        Assert.Null(read.Avatar.Name);
        Assert.Equal(player.Avatar.PlayerSkill, read.Avatar.PlayerSkill);
        Assert.Equal(0, read.Stats.TotalLogins);
        Assert.False(read.IsBanned);
        Assert.Empty(read.Inbox.ReceivedBroadcastIds!);
        // The display name is the one avatar member that does not count for the checksum.
        byte[] renamed = MetaSerialization.SerializeObject(Rename(player, "别名"), NoChecksum);
        // Rename changes the same player in place; the comparison works because the first bytes
        // were taken before it ran.
        Assert.Equal(Hex(bytes), Hex(renamed));
    }

    [Fact]
    public void An_avatar_under_the_checksum_mask_is_its_id_and_tags_3_to_7()
    {
        var avatar = new PlayerAvatar(EntityId.FromRaw(5), "a") { CountryCode = "CN", PlayerSkill = 3 };
        // 0F 02: present; 10 02 {02 02 05} 11: PlayerId struct {tag 1 = raw 5, unsigned}; 02 06 02: Level 1;
        // 02 08 00: experience; 0C 0A 04 43 4E: "CN"; 02 0C 06: skill 3; 02 0E 00: custom name not set; 11.
        Assert.Equal("0F02" + "1002020205" + "11" + "020602020800" + "0C0A04434E" + "020C06020E0011",
            Hex(MetaSerialization.SerializeObject(avatar, NoChecksum)));
        // Without the mask the name appears: 0C for a string, 04 for tag 2, 02 for a length of
        // one.
        Assert.Contains("0C0402", Hex(MetaSerialization.SerializeObject(avatar)));
    }

    [Fact]
    public void A_car_leaves_out_its_transient_flag_under_the_transient_mask()
    {
        var car = new LogicCar(_config.CarData[TestConfigs.Car(1)]) { Level = 1, MatchLostInThisSession = true };

        // 0F 02; 0C 04 08 "car1"; Level 1; trophies 0; rank 1; parts 0; [02 0E 01: lost this session]; 11.
        const string Kept = "0F020C040863617231020602020800020A02020C00";
        Assert.Equal(Kept + "020E0111", Hex(MetaSerialization.SerializeObject(car)));
        // The two encodings differ just by the three bytes 02 0E 01, the transient flag under tag
        // 7.
        Assert.Equal(Kept + "11", Hex(MetaSerialization.SerializeObject(car, Transient)));

        // Here the flag is in the bytes and the mask applies on reading; the car row is resolved
        // to the same object the config holds.
        LogicCar read = MetaSerialization.DeserializeObject<LogicCar>(MetaSerialization.SerializeObject(car), Transient, _config);
        Assert.False(read.MatchLostInThisSession);
        Assert.Same(car.CarInfo, read.CarInfo);
    }

    [Fact]
    public void A_car_read_without_its_rank_has_rank_1_and_a_car_row_needs_a_resolver()
    {
        // The body has a single member, 02 06 04: tag 3, the level, with value 2. The absent rank
        // therefore keeps the value 1 from the constructor, and the car row is absent too.
        LogicCar read = MetaSerialization.DeserializeObject<LogicCar>(Convert.FromHexString("0F0202060411"), resolver: _config);
        Assert.Equal((2, 1), (read.Level, read.TrophyRank));
        byte[] withRow = MetaSerialization.SerializeObject(new LogicCar(_config.CarData[TestConfigs.Car(1)]));
        // Once a car id is in the bytes, reading it without a resolver fails.
        Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<LogicCar>(withRow));
    }

    [Fact]
    public void Pools_share_one_body_and_the_car_part_pool_adds_its_rarity()
    {
        MetaTime due = MetaTime.FromMillisecondsSinceEpoch(1);
        string coin = Hex(MetaSerialization.SerializeObject(new LogicCoinPool { NumCurrency = 3, NextRechargeAt = due }));
        // The concrete type leaves no trace in this form: three pool classes with equal contents
        // give equal bytes.
        Assert.Equal(coin, Hex(MetaSerialization.SerializeObject(new LogicTokenPool { NumCurrency = 3, NextRechargeAt = due })));
        Assert.Equal(coin, Hex(MetaSerialization.SerializeObject(new LogicRiftTicketPool { NumCurrency = 3, NextRechargeAt = due })));
        // 0F 02; 02 02 06: amount 3; 10 04 {02 02 02} 11: next recharge at 1 ms; 11.
        Assert.Equal("0F02020206100402020211" + "11", coin);
        // The rarity follows the shared members as 02 14 04, which is tag 10 with value 2.
        Assert.Equal("0F02020206100402020211" + "021404" + "11", Hex(MetaSerialization.SerializeObject(new LogicCarPartPool { NumCurrency = 3, NextRechargeAt = due, Rarity = LogicRarity.Rare })));

        // Naming the base class as the type argument writes a type code, which lets the reader
        // build the right subclass. The coin pool has no code under this root, so writing it that
        // way throws.
        byte[] underRoot = MetaSerialization.SerializeObject<LogicCurrencyPool>(new LogicCarPartPool { Rarity = LogicRarity.Epic });
        Assert.Equal(LogicRarity.Epic, Assert.IsType<LogicCarPartPool>(MetaSerialization.DeserializeObject<LogicCurrencyPool>(underRoot)).Rarity);
        Assert.ThrowsAny<Exception>(() => MetaSerialization.SerializeObject<LogicCurrencyPool>(new LogicCoinPool()));
    }

    [Fact]
    public void Inventory_skips_tag_8_and_keeps_null_pools_null()
    {
        // Tag 8 (VarInt 9), then gems 4, then null coin pool under tag 14.
        byte[] bytes = Convert.FromHexString("0F02" + "0210" + "12" + "0208" + "08" + "0F1C00" + "11");
        PlayerInventoryModel read = MetaSerialization.DeserializeObject<PlayerInventoryModel>(bytes, resolver: _config);
        // The gems come after the unknown member, so a right value shows that the reader skipped
        // tag 8 by its wire type and stayed in step.
        Assert.Equal(4, read.NumGems);
        // An explicit null in the bytes is kept as null, while the cars, which are absent, stay
        // the empty collection of the constructor.
        Assert.Null(read.CoinPool);
        Assert.Empty(read.UnlockedCars);
    }

    [Fact]
    public void A_battle_deck_with_a_null_list_travels_as_the_table_says()
    {
        // The member reads as a map (13) under tag 30 (3C) with one entry (02), VarInt keys (02)
        // and collection values (12); its key is 0 and its value has count -1 (01), which stands
        // for a null list.
        byte[] bytes = Convert.FromHexString("0F02" + "133C0202120001" + "11");
        PlayerGameModesModel read = MetaSerialization.DeserializeObject<PlayerGameModesModel>(bytes);
        Assert.Empty(read.GetBattleDeck(LogicGameMode.BattleArena));
        Assert.Equal(LogicHelmetId.FromString("helmet1")!, read.SelectedHelmet);
        // The getter turns the null list into an empty deck for callers, but the model keeps the
        // null, so the same bytes are written again.
        Assert.Contains("133C0202120001", Hex(MetaSerialization.SerializeObject(read)));
    }

    [Fact]
    public void A_bare_game_modes_body_is_a_constructed_model_and_a_none_key_is_the_byte_01()
    {
        // The body has no members, so what is read here comes from the constructor.
        PlayerGameModesModel bare = MetaSerialization.DeserializeObject<PlayerGameModesModel>(Convert.FromHexString("0F02" + "11"));
        Assert.Equal(LogicHelmetId.FromString("helmet1")!, bare.SelectedHelmet);
        Assert.Empty(bare.GetAvailableGameModes());
        Assert.Equal(0, bare.GetGameModeGamesPlayedCount(LogicGameMode.BattleArena));

        // tag 4: one entry, VarInt keys and values, key None (-1), value 3.
        const string NoneKey = "1308020202" + "01" + "06";
        var model = new PlayerGameModesModel();
        // Three increments make the stored value 3, which is the 06 at the end of NoneKey.
        for (int i = 0; i < 3; i++)
            model.IncrementGameModeGamesPlayed(LogicGameMode.None);
        // Both directions are checked: the model writes the key -1 as 01, and the same bytes read
        // back to a count of 3 for that mode.
        Assert.Contains(NoneKey, Hex(MetaSerialization.SerializeObject(model)));
        PlayerGameModesModel read = MetaSerialization.DeserializeObject<PlayerGameModesModel>(Convert.FromHexString("0F02" + NoneKey + "11"));
        Assert.Equal(3, read.GetGameModeGamesPlayedCount(LogicGameMode.None));
    }

    [Theory]
    [InlineData("1308040202" + "0106" + "0106")] // the same key twice
    [InlineData("130803")]                       // a count of -2
    [InlineData("1308020212" + "01" + "06")]     // values that are not VarInt
    public void A_broken_games_played_map_fails_to_read(string member) =>
        Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<PlayerGameModesModel>(Convert.FromHexString("0F02" + member + "11")));

    [Fact]
    public void Sorted_sets_travel_in_ascending_order_and_a_bare_tutorial_starts_its_flow_at_1()
    {
        var social = new PlayerSocialModel();
        // Added as b then a but written as a then b: 12 is a collection, 16 is tag 11, 04 is two
        // items and 0C is their string type. Insertion order must not reach the bytes, or equal
        // sets would encode differently.
        social.SurveyRewardsGiven!.Add("b");
        social.SurveyRewardsGiven.Add("a");
        Assert.Contains("1216040C" + "0261" + "0262", Hex(MetaSerialization.SerializeObject(social)));

        var emblems = new LogicEmblemInventory();
        foreach (int id in new[] { 7, 2, 5 })
            emblems.GiveEmblem(LogicEmblemType.Frame, id);
        // The ids 7, 2 and 5 travel as 04 0A 0E, that is 2, 5 and 7, after the count of three (06)
        // and the VarInt item type (02).
        Assert.Contains("120A0602040A0E", Hex(MetaSerialization.SerializeObject(emblems)));

        // An empty body keeps the constructor's 1; a plain integer default would have given 0.
        Assert.Equal(1, MetaSerialization.DeserializeObject<PlayerTutorialModel>(Convert.FromHexString("0F0211")).EndScreenFlowProgress);
    }

    /// <summary>
    /// Read together, the rows give the flags of each member: tag 1 goes under the checksum and
    /// export masks, tag 3 under the hidden and checksum masks, and tags 4 and 5 stay under all
    /// four.
    /// </summary>
    [Theory]
    [InlineData(MetaSerializationFlags.IncludeAll, new[] { 1, 3, 4, 5 })]
    [InlineData(Hidden, new[] { 1, 4, 5 })]
    [InlineData(NoChecksum, new[] { 4, 5 })]
    [InlineData(Gdpr, new[] { 3, 4, 5 })]
    public void Inbox_members_follow_their_flags(MetaSerializationFlags mask, int[] tags)
    {
        var inbox = new PlayerInboxModel();
        // Just one collection is filled, yet four tags are expected without a mask: members with
        // nothing in them are written too.
        inbox.ReceivedBroadcastIds!.Add(9);
        Assert.Equal(tags, TopLevelTags(MetaSerialization.SerializeObject(inbox, mask)));
    }

    [Fact]
    public void The_session_form_is_code_1_under_the_player_model_root()
    {
        PlayerModel player = BusyPlayer();
        byte[] bytes = MetaSerialization.SerializeObject<IPlayerModelBase>(player, NoChecksum);
        // 0E marks a value written under a polymorphic root, and 02 is type code 1.
        Assert.Equal("0E02", Hex(bytes[..2]));
        // After those two bytes the body matches the plain class form, so the root changes nothing
        // but the prefix.
        Assert.Equal(Hex(MetaSerialization.SerializeObject(player, NoChecksum)[2..]), Hex(bytes[2..]));
        Assert.IsType<PlayerModel>(MetaSerialization.DeserializeObject<IPlayerModelBase>(bytes, NoChecksum, _config));

        // 0E 04 asks for type code 2, which this root does not know. The message is compared in
        // full, closing semicolon included, so rewording it breaks this test.
        var error = Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<IPlayerModelBase>(Convert.FromHexString("0E0411")));
        Assert.Equal("Unknown derived type of IPlayerModelBase: 2;", error.Message);
    }

    [Fact]
    public void A_bare_model_body_reads_as_a_constructed_model()
    {
        PlayerModel read = MetaSerialization.DeserializeObject<PlayerModel>(Convert.FromHexString("0F0211"));
        // The comparison includes generator state, so two default-constructed models must start
        // with the same one.
        ModelEquality.AssertSameState(new PlayerModel(), read);
        // BattleGameMode None: header VarInt with tag 201 (92 03), then -1 as the zigzag byte 01.
        Assert.Contains("02920301", Hex(MetaSerialization.SerializeObject(read)));
    }

    [Fact]
    public void Statistics_travel_as_code_2_under_the_statistics_root()
    {
        var stats = new PlayerStatistics { TotalLogins = 3, NumTotalCarPartsGained = 8 };
        byte[] bytes = MetaSerialization.SerializeObject<PlayerStatisticsBase>(stats);
        // Type codes belong to their root: code 2 is the statistics class here, though it is
        // unknown under IPlayerModelBase.
        Assert.Equal("0E04", Hex(bytes[..2]));
        var read = Assert.IsType<PlayerStatistics>(MetaSerialization.DeserializeObject<PlayerStatisticsBase>(bytes));
        Assert.Equal((3, 8), (read.TotalLogins, read.NumTotalCarPartsGained));
    }

    /// <summary>
    /// Moves many members away from their constructor values, so that a member lost or misread
    /// shows in a round trip. When the model gains a member, set it here too; one left at its
    /// default would read back equal even if it never travelled.
    /// </summary>
    private PlayerModel BusyPlayer()
    {
        PlayerModel player = TestConfigs.NewPlayer(_config, seed: 77);
        player.Inventory.GiveCarParts(player, _config, TestConfigs.Car(5), 12, "s");
        player.Inventory.GiveGems(player, 9, "s", null);
        // The indexer requires that a new player already owns car 1.
        player.Inventory.UnlockedCars[TestConfigs.Car(1)].MatchLostInThisSession = true;
        player.GameModes.SetGameModePlayRewardLastCollectedTime(LogicGameMode.KOTH, TestConfigs.Start);
        player.GameModes.KothHighscores![LogicArenaId.FromContentNumber(1)] = 12;
        player.Social.SurveysAsked!["s1"] = 2;
        player.Social.PlayerEmblemInventory!.GiveEmblem(LogicEmblemType.Pattern, 4);
        player.Tutorial.AddSeenGuideItem("leaderboardTutorial");
        player.Tutorial.MarkTutorialStepCompleted(LogicTutorialStep.UseGacha);
        player.Inbox.ReceivedBroadcastIds!.Add(3);
        player.Inbox.MigrationHistory!.Add(new LogicMigrationHistoryEntry { Id = "m1", DescriptionArguments = ["x"] });
        player.InApps.AdConsentStatus = LogicAdConsent.ConsentGiven;
        player.Avatar.PlayerSkill = 30;
        player.IsBanned = true;
        player.SearchVersion = 2;
        player.LastKnownLocation = new PlayerLocation { CountryIsoCode = "CN" };
        player.SessionToken = new PlayerSessionToken { Value = 99 };
        player.ServerOptions = new PlayerServerOptions { DeletionRequestSafetyDelay = MetaDuration.FromDays(7) };
        player.TimeZoneInfo!.CurrentUtcOffset = MetaDuration.FromHours(8);
        player.IsBattleActive = true;
        player.BattleGameMode = LogicGameMode.BattleArena;
        PlayerStatistics.UpdateTop3Cars(player);
        // Draws once so the generator has left its seeded state; the transient test compares that
        // state after reading.
        player.Random.NextUInt();
        for (int i = 0; i < 12; i++)
            player.Tick();
        SetAccountRecords(player);
        SetEventState(player);
        player.Quests.DailyQuestLatestBatch = 2;
        player.Quests.DailyQuestLatestBatchTimestamp = TestConfigs.Start;
        // The quest generator is advanced as well, as its state is separate from the player's own.
        player.Quests.QuestRandom!.NextUInt();
        // A state whose offer row this configuration lacks is set aside as erroneous and kept.
        player.Offers._erroneousActivableStates!.AddOrReplace(ShopOfferId.FromString("retired_offer")!, new ShopOfferModel { ActivableId = ShopOfferId.FromString("retired_offer"), NumActivated = 1 });
        return player;
    }

    private void SetAccountRecords(PlayerModel player)
    {
        MetaTime at = TestConfigs.Start;
        // Taken from _config because rows compare by identity: a row from another config would
        // differ from the one the reader resolves.
        player.Language = _config.Languages[LanguageId.FromString("ChineseSimplified")!];
        player.LanguageSelectionSource = LanguageSelectionSource.UserSelected;
        player.FirebaseMessagingTokensLegacy = ["old-token"];
        player.MigrationVersion = "m2";
        player.Version = 3;
        player.LastKnownFirebaseAnalyticsId = "analytics-1";
        player.SessionDeviceId = "device-1";
        player.IsOnline = true;
        player.IsDeveloper = true;
        player.IsClientConnected = true;
        player.ClientAppPauseStatus = ClientAppPauseStatus.Paused;
        player.ScheduledForDeletionAt = at + MetaDuration.FromDays(7);
        player.DeletionStatus = PlayerDeletionStatus.ScheduledByUser;
        player.AttachedDevices!["device-1"] = new PlayerDeviceEntry { DeviceModel = "desk", FirstSeenAt = at, LastSeenAt = at, NumLogins = 4 };
        player.LoginHistory!.Add(new PlayerLoginEvent { Timestamp = at, DeviceId = "device-1", ClientVersion = "1.0", Location = new PlayerLocation { CountryIsoCode = "CN" } });
        // This map is keyed by platform and id together, so it covers a composite key, unlike the
        // maps keyed by plain strings around it.
        player.AttachedAuthMethods![new AuthenticationKey(AuthenticationPlatform.DeviceId, "device-1")] = new PlayerAuthEntry { AttachedAt = at, DeviceModel = "desk" };
        player.EventLog!.RunningEntryId = 2;
        player.EventLog.Entries!.Add(new PlayerEventLogEntry { Timestamp = at, Kind = "login", Text = "first" });
        player.GuildState = new PlayerCrewState { GuildId = EntityId.FromRaw(7), MemberInstanceId = 1, LastGuildOpEpoch = 3, JoinedAt = at };
        player.PendingSynchronizedServerActions!.Queue!.Add(new PendingServerAction { TypeCode = 1853, Payload = [1, 2, 3], IssuedAt = at });
        player.PushNotifications!.TokensByDevice!["device-1"] = "push-token";
        player.Experiments!.VariantByExperiment!["shop_layout"] = "b";
        player.PendingNonDynamicPurchaseContexts![InAppProductId.FromString("gems_1")!] = new PendingPurchaseContext { Placement = "shop", RequestedAt = at };
        player.MetaOfferGroups!.Groups!["starter"] = new PlayerOfferGroupState { LastActivatedAt = at, NumActivated = 1 };
    }

    /// <summary>
    /// Fills the event sub-model, including one saga run with claimed, completed and pending nodes,
    /// and then the leaderboard sub-model.
    /// </summary>
    private static void SetEventState(PlayerModel player)
    {
        PlayerEventModel events = player.Events;
        events.MarkCollectionEventSeen(player, LogicCollectionEventId.FromString("collect1")!);
        events.CurrentZaveVodezeEventId = LogicZaveVodezeEventId.FromString("rift1")!;
        events.GiveZaveVodezePoints(player, 40);
        events.SetZaveVodezeScore(120, 3, 1);
        events.MarkZaveVodezeRewardCollected(LogicScoreLimitedRewardId.FromString("rr1")!);
        events.SetZaveVodezePhase(2);
        events.SetZaveVodezeMultiplierIndex(1);
        events.SetZaveVodezeLeaderboardEventReward(LogicScoreLimitedRewardId.FromString("lb1")!);
        events.CurrentBossHuntEventId = LogicBossHuntEventId.FromString("boss1")!;
        events.BossHuntSetHealth(6);
        events.BossHuntIncrementCompletionCount();
        events.MarkBossHuntRewardCollected();
        events.BossHuntSetTicketAdWatchTime(TestConfigs.Start);
        var run = new PlayerSagaEvent
        {
            EventId = LogicSagaMapEventId.FromString("saga1")!,
            SagaMapId = LogicSagaMapId.FromString("map1")!,
            ActiveNode = LogicSagaMapNodeId.FromString("n2")!,
            RunStarted = true,
            Medals = 2,
            PendingUnlockedNodes = [LogicSagaMapNodeId.FromString("n3")!],
        };
        run.ClaimReward(LogicSagaMapNodeId.FromString("n1")!);
        run.NodeChallengesCompleted![LogicSagaMapNodeId.FromString("n1")!] = [PlayerSagaMapChallengeType.ClearLevel, PlayerSagaMapChallengeType.DareDevil];
        // A null value in the map, beside a filled list for n1, covers both forms in one member.
        run.NodeChallengesCompleted[LogicSagaMapNodeId.FromString("n2")!] = null;
        events.RunningSagaMapEvents.Add(run);
        // A null item must keep its place in the list, since the comparison goes by position and
        // count.
        events.RunningSagaMapEvents.Add(null);
        events.CurrentSagaMapEventId = run.EventId;
        player.LeaderboardModel.Tags = ["ABC"];
        player.LeaderboardModel.MarkLeaderboardRewardCollected(LogicGameMode.BattleArena, LogicScoreLimitedRewardId.FromString("tier1")!);
    }

    /// <summary>
    /// Changes the given player and returns it, so callers get no copy.
    /// </summary>
    private static PlayerModel Rename(PlayerModel player, string name)
    {
        player.Avatar.Name = name;
        return player;
    }

    /// <summary>The member tags at the top level of one encoded class value, in the order written.</summary>
    internal static List<int> TopLevelTags(byte[] bytes)
    {
        // Expects the plain class form, 0F and a nonzero presence value; bytes written under a
        // polymorphic root start with 0E and fail the first assert.
        var reader = new IOReader(bytes);
        Assert.Equal(WireDataType.NullableStruct, TaggedWireSerializer.ReadWireType(reader));
        Assert.NotEqual(0, reader.ReadVarInt());
        var tags = new List<int>();
        while (true)
        {
            WireDataType wireType = TaggedWireSerializer.ReadWireType(reader);
            if (wireType == WireDataType.EndStruct)
                return tags;
            // The tag must be read before the payload is skipped, since it stands between the wire
            // type and the value. Skipping a whole value also passes over nested structs, so their
            // tags and end marks are not taken for top-level ones.
            tags.Add(TaggedWireSerializer.ReadTagId(reader));
            TaggedWireSerializer.SkipWireType(reader, wireType);
        }
    }

    /// <summary>
    /// Gives uppercase digits without separators, so expected strings must be written the same way.
    /// </summary>
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
}
