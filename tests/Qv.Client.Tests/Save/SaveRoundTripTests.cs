/*
 * Checks that a save survives being written and read again, in memory through SaveFixtures and on
 * disk through NrbfSaveWriter and ZorvBinaryFormatter. SaveGraphAssert compares the two graphs,
 * and the tests add checks of their own for concrete values and for object identity. The member
 * lists in SaveClasses.Registry are pinned separately, because a round trip alone would still pass
 * if writer and reader changed their order together.
 */
using Qv.Client.Save;
using Qv.Client.Save.Binary;

namespace Qv.Client.Tests.Save;

public class SaveRoundTripTests
{
    [Fact]
    public void A_new_save_reads_back_with_every_new_save_value()
    {
        var written = new PlayerDataObject();

        object? read = SaveFixtures.Read(SaveFixtures.Write(written));

        var save = Assert.IsType<PlayerDataObject>(read);
        SaveGraphAssert.Equal(new PlayerDataObject(), save);
        // The values that differ from zero are the ones a constructor that never ran cannot give.
        Assert.Equal(50, save.bolts);
        Assert.Equal(3, save.missionTickets);
        Assert.Equal(10, save.rewardSpinnerAdsRemaining);
        Assert.Equal(new int[4], save.selectedBossCars);
        Assert.Equal("", save.nickname);
        Assert.Equal(7, save.saleIAP!.dayOfTheWeek);
        Assert.True(save.settings!.everyplayOn);
        Assert.Equal(200, save.battleEventSave!.wrenchPoolTotal);
        // Empty rather than null: the collection itself was stored, so callers can use it straight
        // after loading.
        Assert.Empty(save.MissionSaves!);
        Assert.Null(save.currentMission);
        Assert.Equal(DateTime.MinValue, save.rateUsPopupLastSeen);
    }

    [Fact]
    public void A_full_graph_with_shared_and_forward_references_round_trips()
    {
        PlayerDataObject written = SaveFixtures.FullGraph();

        var read = Assert.IsType<PlayerDataObject>(SaveFixtures.Read(SaveFixtures.Write(written)));

        SaveGraphAssert.Equal(written, read);
        // Equal values would not be enough here. An object referenced twice must come back as one
        // instance, or a later change through one member would not be seen through the other.
        Assert.Same(read.TimeAttackInfo, read.SpecialTimeAttackInfo);
        // The mission and its hardcore version point at each other, so following the link twice
        // must lead back to the same instance. This covers a reference to an object that is still
        // being read.
        Assert.Same(read.currentMission, read.currentMission!.hardcoreVersion!.hardcoreVersion);
        Assert.Same(read.currentMission, ((MissionPool)read.missionPools![0]!).activeMission);
        Assert.IsType<BoltGift>(read.pendingAchievementPopups![2]);
        // Buying the same item twice keeps two entries; the list must not be reduced to distinct
        // names.
        Assert.Equal(["coins_small", "coins_small"], read.GetBoughtIaps());
        Assert.Equal(2, read.statistics!.GetSessionCount());
        Assert.Equal(70, read.GetEventBolts());
    }

    [Fact]
    public void The_stored_members_follow_the_declared_order()
    {
        // Classes are looked up by the name stored in the stream, which differs from the C#
        // namespace.
        ClassDescriptor root = SaveClasses.Registry.Find("Serializer.PlayerDataObject")!;
        Assert.Equal(108, root.Members.Count);
        Assert.Equal(["level", "experience", "coins"], root.Members.Take(3).Select(m => m.Name));
        Assert.Equal("boughtIaps", root.Members[65].Name);
        Assert.Equal("UnlockedBattleArenaThemes", root.Members[^1].Name);

        ClassDescriptor raidBoss = SaveClasses.Registry.Find("RaidBossInfo")!;
        // Auto-properties are stored under the names of their backing fields, so renaming such a
        // property in C# would also change the stored name. The three names sit at positions 11 to
        // 13.
        Assert.Equal(
            ["lootCollected", "<MaxHealth>k__BackingField", "<RaidBossMissionIds>k__BackingField"],
            raidBoss.Members.Skip(11).Take(3).Select(m => m.Name));
        Assert.Equal("<LastCompletedStage>k__BackingField", raidBoss.Members[^1].Name);

        ClassDescriptor mission = SaveClasses.Registry.Find("Serializer.Mission")!;
        // These fields are left out of the stored layout, so their values do not travel with a
        // save.
        Assert.DoesNotContain(mission.Members, m => m.Name == "firstCompletion");
        Assert.Equal(["type", "value", "topic", "description"], SaveClasses.Registry.Find("Serializer.BoltGift")!.Members.Select(m => m.Name));
        Assert.DoesNotContain(SaveClasses.Registry.Find("Serializer.MissionPool")!.Members, m => m.Name == "missions");
        Assert.Equal(25, SaveClasses.Registry.Find("Serializer.Statistics")!.Members.Count);
    }

    [Fact]
    public void The_save_file_is_replaced_whole()
    {
        // The folder is not created here, so WriteFile has to create it.
        string folder = Path.Combine(Path.GetTempPath(), "qv-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(folder, "gamedatau");
            var writer = new NrbfSaveWriter();
            // The full graph goes first so that anything surviving from it would show up in the
            // comparison with a new save.
            writer.WriteFile(path, SaveFixtures.FullGraph());
            writer.WriteFile(path, new PlayerDataObject());

            // Disposed when the try block ends, before the finally block deletes the folder; an
            // open file would block the deletion on Windows.
            using var stream = File.OpenRead(path);
            var read = Assert.IsType<PlayerDataObject>(new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(stream));
            SaveGraphAssert.Equal(new PlayerDataObject(), read);
            // One file must remain, so a temporary file left behind by the writer would fail the
            // test.
            Assert.Equal(["gamedatau"], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
