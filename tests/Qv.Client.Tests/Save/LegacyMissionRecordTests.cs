/*
 * Checks the mission record that came from the older release: copying, its text form, condition
 * counting, reward sums, and import from a keyed archive. The first tests work on missions in
 * memory, mostly built by TwoConditions. The import tests build archives with KeyedArchiveWriter
 * and pass them through LoadTwice, which starts the game's managers twice on one temporary folder,
 * so what they check has been imported, written in the current format and read again. Damage
 * inside a mission is expected to cost that mission alone, not the whole save.
 */
using Qv.Client.App;
using Qv.Client.Save;
using Qv.Client.Save.Legacy;
using Qv.Client.Tests.Content;
using Type = Qv.Client.Save.Mission.EndConditionType;

namespace Qv.Client.Tests.Save;

/// <summary>The older mission record's copy, text form, counting and coins, and its missions read from an older save.</summary>
public sealed class LegacyMissionRecordTests
{
    /// <summary>
    /// Builds a new mission on each call, so tests can change counters freely. It is won at 3
    /// WinRounds and failed at 2 LoseRounds, the numbers the counting tests rely on; both flags
    /// start true so that a reset can be seen to clear them.
    /// </summary>
    static Mission TwoConditions(bool resetOnFail = false) => Mission.MissionWithAction(m =>
    {
        m.id = 12;
        m.missionName = "mission_12";
        m.resetOnFail = resetOnFail;
        m.useAlternativeCarPool = true;
        m.useCustomSpawnInterval = true;
        m.endConditions = [new Mission.EndCondition(true, Type.WinRounds, 3), new Mission.EndCondition(false, Type.LoseRounds, 2)];
    });

    [Fact]
    public void A_copy_has_its_own_counters_and_runs_its_filling_step()
    {
        int filled = 0;
        Mission source = TwoConditions();
        source.hardcoreVersion = TwoConditions();
        // Set after the source is built, so the count covers only what instantiating does.
        source.instantiationAction = m => { filled++; m.p2PoolIndex = 7; };

        Mission copy = source.instantiatedMission();
        copy.IncreaseConditionTypeBy(Type.WinRounds, 2);
        // AllConditions matches conditions of either kind, so this raises the loss counter of the
        // nested copy too. The source's nested mission must stay at 0, which shows that the copy
        // goes deeper than one level.
        copy.hardcoreVersion!.IncreaseConditionTypeBy(Type.AllConditions, 1);

        Assert.Equal((2, 0), (copy.endConditions![0].amountComplete, source.endConditions![0].amountComplete));
        Assert.Equal(0, source.hardcoreVersion.endConditions![1].amountComplete);
        // The step ran once, and on the copy: it has pool index 7 while the source keeps 0.
        Assert.Equal((1, 7, 0), (filled, copy.p2PoolIndex, source.p2PoolIndex));
        Assert.Same(source.instantiationAction, copy.instantiationAction);
        Assert.Equal("mission_12", source.instantiatedHardcoreMission()!.missionName);
        // A mission without a hardcore version gives null instead of an empty mission.
        Assert.Null(copy.hardcoreVersion.instantiatedHardcoreMission());
    }

    [Fact]
    public void The_text_form_reads_back_and_a_damaged_text_is_the_format_error()
    {
        Mission source = TwoConditions();
        source.endConditions![0].amountComplete = 2;
        source.rewards = [new Mission.Reward(Mission.RewardType.Keys, 3)];

        Mission back = Mission.MissionWithEncodedString(source.EncodedMission(), initialize: true);

        Assert.Equal((12, 2, 3), (back.id, back.endConditions![0].amountComplete, back.KeyRewardAmount()));
        // The exclamation mark isn't a Base64 character, so decoding the text itself fails. The
        // next line is valid Base64 whose four bytes hold no mission. Both must surface as the
        // same exception type, so a caller needs to catch only one.
        Assert.Throws<LegacySaveFormatException>(() => Mission.MissionWithEncodedString("not base64!", false));
        Assert.Throws<LegacySaveFormatException>(() => Mission.MissionWithEncodedString(Convert.ToBase64String([0, 1, 2, 3]), false));
    }

    [Fact]
    public void Counting_completes_on_the_win_and_a_met_loss_resets_only_when_asked()
    {
        Mission won = TwoConditions();
        won.SetConditionTypeUpTo(Type.WinRounds, 2);
        // Setting "up to" a value only raises a counter: 1 after 2 leaves it at 2, one short of
        // the required 3. The AllWinConditions step then brings it to 3 and completes the mission.
        won.SetConditionTypeUpTo(Type.WinRounds, 1);
        Assert.Equal((2, false), (won.endConditions![0].amountComplete, won.completed));
        won.IncreaseConditionTypeBy(Type.AllWinConditions, 1);
        Assert.True(won.completed);

        // A met loss condition blocks the completion even when the win is reached.
        Mission lost = TwoConditions();
        lost.IncreaseConditionTypeBy(Type.LoseRounds, 2);
        lost.IncreaseConditionTypeBy(Type.WinRounds, 3);
        Assert.True(lost.HasFailed());
        Assert.False(lost.completed);
        // An explicit call is refused as well while a loss condition is met.
        lost.Complete();
        Assert.False(lost.completed);

        Mission reset = TwoConditions(resetOnFail: true);
        reset.IncreaseConditionTypeBy(Type.WinRounds, 1);
        // Reaching the loss limit of 2 triggers the reset within this call, so both counters read
        // 0 afterwards. With the loss counter cleared, HasFailed is false again, and the mission
        // can be retried.
        reset.SetConditionTypeUpTo(Type.LoseRounds, 2);
        Assert.Equal((0, 0), (reset.endConditions![0].amountComplete, reset.endConditions[1].amountComplete));
        Assert.False(reset.useAlternativeCarPool || reset.useCustomSpawnInterval);
        Assert.False(reset.HasFailed());
    }

    /// <summary>
    /// In the third row the bonus is 25: coins 10 + 25 = 35, and 0 + 25 = 25 with the advert. The
    /// last row's id gets no bonus, so both sums stay 0 although it has a gift.
    /// </summary>
    public static TheoryData<Mission.RewardType[], int[], int, int, int, bool> Rewards() => new()
    {
        // types, values, id -> coins, coins with the advert, gift
        { [Mission.RewardType.Coins], [65], 12, 65, 0, false },
        { [Mission.RewardType.Coins, Mission.RewardType.CoinsWithAdReward], [0, 30], 12, 0, 30, false },
        // An uncompleted calendar mission pays its bonus on both.
        { [Mission.RewardType.Coins, Mission.RewardType.RandomHelmet], [10], 20101, 35, 25, true },
        { [Mission.RewardType.Keys, Mission.RewardType.Level], [2, 5], 20100, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_reward_amounts_add_up_the_rewards(Mission.RewardType[] types, int[] values, int id, int coins, int withAd, bool gift)
    {
        Mission mission = Mission.MissionWithAction(m =>
        {
            m.id = id;
            // Types may outnumber values; a reward without a value gets 0, as the helmet in the
            // third row does.
            m.rewards = types.Select((type, i) => new Mission.Reward(type, i < values.Length ? values[i] : 0)).ToArray();
        });
        Assert.Equal((coins, withAd, gift), (mission.CoinRewardAmount(), mission.CoinRewardAmountWithAd(), mission.HasGiftReward()));
    }

    /// <summary>
    /// The fraction counts before rounding up: 65 / 4 = 16.25 gives 20 and 21 / 4 = 5.25 gives 10,
    /// where an integer division would have cut 21 to 5. An exact multiple such as 20 / 4 = 5 stays
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(65, 20)]
    [InlineData(0, 0)]
    [InlineData(20, 5)]
    [InlineData(21, 10)]
    public void A_completed_mission_pays_a_quarter_rounded_up_to_five(int amount, int quarter) =>
        Assert.Equal(quarter, Mission.QuarterRoundedUpToFive(amount));

    [Fact]
    public void An_older_saves_missions_keep_their_progress_through_the_import_and_the_next_start()
    {
        var a = new KeyedArchiveWriter();
        // Leaves out victoryCondition, so the condition keeps the value a new record has, while
        // the next one stores false. The types are stored as numbers, and 3 must come back as
        // WinRounds.
        Uid won = a.Object("MissionEndCondition", ("amountRequired", 3L), ("amountComplete", 2L), ("type", 3L));
        Uid lost = a.Object("MissionEndCondition", ("amountRequired", 2L), ("amountComplete", 1L), ("victoryCondition", false), ("type", 4L));
        Uid mission = a.Object("Mission", ("id", 41L), ("missionName", a.Text("火山")), ("endConditions", a.Array(won, lost)),
            ("rewards", a.Array(a.Object("MissionReward", ("type", 0L), ("value", 40L)))));
        // Refers to the mission by the same Uid as currentMission, which is what lets the last
        // assertion demand one shared instance after two loads.
        Uid pool = a.Object("MissionPool", ("activeMission", mission));
        byte[] older = a.BuildSave(a.Object("PlayerDataObject", ("bolts", 9L), ("currentMission", mission), ("missionPools", a.Array(pool))));

        PlayerDataObject save = LoadTwice(older, out _);

        Mission kept = save.currentMission!;
        Assert.Equal((41, "火山", 40), (kept.id, kept.missionName, kept.CoinRewardAmount()));
        Mission.EndCondition[] conditions = kept.endConditions!;
        Assert.Equal([2, 1], conditions.Select(c => c.amountComplete));
        Assert.Equal((Type.WinRounds, false), (conditions[0].type, conditions[1].victoryCondition));
        // The progress goes on from where the older save left it.
        kept.IncreaseConditionTypeBy(Type.WinRounds, 1);
        Assert.True(kept.completed);
        // The pool's mission is still the same record, as the older save had it.
        Assert.Same(kept, Assert.IsType<MissionPool>(Assert.Single(save.missionPools!.Cast<object>())).activeMission);
    }

    public static TheoryData<string, byte[]> DamagedMissions()
    {
        var data = new TheoryData<string, byte[]>();
        var a = new KeyedArchiveWriter();
        data.Add("a text where the conditions belong", Save(a, a.Object("Mission", ("id", 41L), ("endConditions", a.Text("broken")))));
        a = new KeyedArchiveWriter();
        data.Add("a condition whose counter is a text", Save(a, a.Object("Mission", ("endConditions", a.Array(a.Object("MissionEndCondition", ("amountComplete", a.Text("two"))))))));
        a = new KeyedArchiveWriter();
        data.Add("a text where the mission belongs", Save(a, a.Text("mission")));
        a = new KeyedArchiveWriter();
        // Takes index 1 so that the mission lands on 3, the index its own hardcoreVersion names.
        Uid loop = a.Add(null);
        Uid cls = a.Add(PlistWriter.Dict(("$classname", "Mission")));
        Uid self = a.Add(PlistWriter.Dict(("$class", cls), ("hardcoreVersion", new Uid(3))));
        data.Add("a mission that contains itself", Save(a, self));
        _ = loop;
        return data;

        // Puts the damaged mission in two places, as the current mission and in a pool, and
        // surrounds it with sound values (9, 4 and 6) that the test looks for afterwards. The
        // mission's Uid must come from the same writer.
        static byte[] Save(KeyedArchiveWriter a, Uid mission) =>
            a.BuildSave(a.Object("PlayerDataObject", ("bolts", 9L), ("currentMission", mission),
                ("missionPools", a.Array(a.Object("MissionPool", ("missionsCompleted", 4L), ("activeMission", mission)))),
                ("statistics", a.Object("Statistics", ("headshots", 6L)))));
    }

    [Theory]
    [MemberData(nameof(DamagedMissions))]
    public void A_damaged_mission_is_left_out_with_its_format_error_and_the_rest_of_the_save_is_kept(string why, byte[] older)
    {
        var problems = new List<string>();
        // Collects the log lines, since a mission that is left out raises no exception and leaves
        // no other sign than a null member.
        PlayerDataObject save = new PlayerDataDeserializer { AppLog = problems.Add }.DeserializeBytes(older)!;
        Assert.True(save != null, why);
        Assert.Null(save.currentMission);
        var pool = Assert.IsType<MissionPool>(Assert.Single(save.missionPools!.Cast<object>()));
        Assert.Equal((9, 4, 6), (save.bolts, pool.missionsCompleted, save.statistics!.headshots));
        Assert.Null(pool.activeMission);
        Assert.Contains(problems, line => line.StartsWith("Error reading plist data", StringComparison.Ordinal) && line.Contains("mission", StringComparison.OrdinalIgnoreCase));

        // The start takes it as the player's save: no corrupt copy, the rest written anew.
        PlayerDataObject reloaded = LoadTwice(older, out string folderFiles);
        Assert.Equal(9, reloaded.bolts);
        Assert.DoesNotContain(PlayerDataManager.CorruptSuffix, folderFiles);
    }

    // Loads the older file as a start does, then loads the save that start wrote.
    static PlayerDataObject LoadTwice(byte[] older, out string folderFiles)
    {
        string folder = Directory.CreateTempSubdirectory("qv-mission-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, PlayerDataManager.saveFileName), older);
            using (var world = new Managers())
            {
                world.PlayerData.DataFolder = folder;
                world.PlayerData.LoadGame();
                Assert.NotNull(world.PlayerData.PlayerData);
            }
            // A second set of managers, created after the first is disposed, has no records in
            // memory and must read what the first start wrote.
            using (var world = new Managers())
            {
                world.PlayerData.DataFolder = folder;
                world.PlayerData.LoadGame();
                // Listed here because the folder is gone once the finally block has run. The
                // returned record is already in memory and outlives it.
                folderFiles = string.Join(";", Directory.GetFiles(folder).Select(Path.GetFileName));
                return world.PlayerData.PlayerData!;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
