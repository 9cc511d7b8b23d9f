/*
 * Checks that an older release's keyed-archive save becomes a PlayerDataObject and that malformed
 * bytes end in LegacySaveFormatException. Two levels are exercised: NSCodingDeserializer turns a
 * binary property list into lists, numbers and texts, while PlayerDataDeserializer, reached
 * through Import, turns an archive into save records. Input comes from LegacySaveFixtures, from
 * KeyedArchiveWriter, or from bytes laid out by hand or patched in the 32-byte trailer. The final
 * test instead runs LoadGame on a temporary folder and checks which files remain.
 */
using System.Collections;
using System.Diagnostics;
using Qv.Client.App;
using Qv.Client.Save;
using Qv.Client.Save.Legacy;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.Save;

/// <summary>The older release's keyed-archive save read into the save records, and what its reader refuses.</summary>
public sealed class KeyedArchiveImportTests
{
    /// <summary>
    /// Uses a new deserializer per call and drops its log lines, so a test sees just the outcome: a
    /// record, null when the archive holds no player data, or an exception.
    /// </summary>
    private static PlayerDataObject? Import(byte[] bytes) => new PlayerDataDeserializer { AppLog = _ => { } }.DeserializeBytes(bytes);

    [Fact]
    public void An_older_save_becomes_the_records_it_describes()
    {
        PlayerDataObject save = Import(LegacySaveFixtures.OlderSave())!;

        Assert.Equal((120, 999, 3, 0.5f, true), (save.bolts, save.coins, save.keys, save.playerSkill, save.rateUsPopupShown));
        Assert.Equal(("old-player", "CN"), (save.playerIdString, save.countryCode));
        // Members the archive lacks keep the new-record values.
        Assert.Equal(3, save.missionTickets);
        // Sorted before comparing, so the test doesn't depend on the order in which the ids are
        // held. The battle deck below is compared unsorted because its order matters.
        Assert.Equal([1, 2, 19], save.openCarIds!.Order());
        Assert.Equal(new Dictionary<int, int> { [3] = 40, [5] = 12 }, save.kothHighScores);
        Assert.Equal(["hint-a", "hint-b"], save.seenGuideItems!.Order());
        Assert.Equal([19, 2], save.battleDeck);
        Assert.Equal((5, 2.5f), (save.statistics!.gamesPlayed1PScore, save.statistics.kotAverageScore));
        Assert.Equal(12, save.playerProfile!.sessionCount);
        Assert.Equal(4, save.saleIAP!.timesShown);
        Assert.Equal(7, save.saleIAP.dayOfTheWeek);

        Mission mission = save.currentMission!;
        Assert.Equal((41, "火山"), (mission.id, mission.missionName));
        Assert.Equal(2, mission.endConditions!.Length);
        Assert.Equal((3, false), (mission.endConditions[0].amountRequired, mission.endConditions[0].victoryCondition));
        // An empty slot in the archived array stays as a null element, so the length is still 2
        // and later conditions would keep their positions.
        Assert.Null(mission.endConditions[1]);
        Assert.Equal((Mission.RewardType.Car, 250), (mission.rewards![0].type, mission.rewards[0].value));

        var pool = Assert.IsType<MissionPool>(Assert.Single(save.missionPools!.Cast<object>()));
        // Both members refer to one archived object and must yield one instance; with two copies,
        // progress counted on the current mission would not reach the pool.
        Assert.Same(mission, pool.activeMission);
        Assert.Equal([4, 5], pool.usedMissionIds);
        Assert.Equal([7, 8], pool.finishedMissionIds!.Order());
    }

    [Fact]
    public void The_short_key_is_read_too_and_an_archive_without_player_data_gives_nothing()
    {
        Assert.Equal(120, Import(LegacySaveFixtures.OlderSave("pd"))!.bolts);
        Assert.Null(Import(LegacySaveFixtures.OlderSave("somethingElse")));

        var empty = new KeyedArchiveWriter();
        // The record is expected inside an array under the key, as BuildSave writes it. Here the
        // key is present but its array is empty, which counts as no player data and not as damage.
        Assert.Null(Import(empty.Build(empty.Dictionary((empty.Text("pd"), empty.Array())))));
        // A well-formed property list whose root is a plain list, not an archive, also gives null
        // instead of an exception.
        Assert.Null(Import(PlistWriter.Write(new List<object?> { 1L })));
    }

    public static TheoryData<string, byte[]> RefusedArchives()
    {
        var data = new TheoryData<string, byte[]>();
        // Each case starts a new writer, because a Uid is an index into the object list of the
        // writer that made it and means nothing in another.
        var a = new KeyedArchiveWriter();
        data.Add("a set of texts holding a number", a.BuildSave(a.Object("PlayerDataObject", ("seenGuideItems", a.Set("x", 2L)))));
        a = new KeyedArchiveWriter();
        data.Add("a table of texts where numbers belong", a.BuildSave(a.Object("PlayerDataObject", ("kothHighScores", a.Dictionary(("x", 1L))))));
        a = new KeyedArchiveWriter();
        data.Add("a text where a record belongs", a.BuildSave(a.Object("PlayerDataObject", ("statistics", a.Text("stats")))));
        a = new KeyedArchiveWriter();
        // The two keys are separate archived objects with the same value 1, so the clash shows up
        // only once they are decoded to integers.
        data.Add("a repeated key", a.BuildSave(a.Object("PlayerDataObject", ("kothHighScores", a.Dictionary((1L, 1L), (1L, 2L))))));
        a = new KeyedArchiveWriter();
        // An object whose member names the object itself.
        Uid self = a.Object("Mission", ("hardcoreVersion", new Uid(0)));
        a = new KeyedArchiveWriter();
        // Fills index 1, as the writer starts with "$null" at 0. The class record then gets 2 and
        // the pool 3, so Uid(3) inside the pool refers to the pool itself. Removing or adding an
        // object before it breaks that cycle.
        Uid loop = a.Add(null);
        Uid cls = a.Add(PlistWriter.Dict(("$classname", "MissionPool")));
        Uid pool = a.Add(PlistWriter.Dict(("$class", cls), ("activeMission", new Uid(3))));
        data.Add("an object that contains itself", a.BuildSave(a.Object("PlayerDataObject", ("missionPools", a.Array(pool)))));
        _ = (self, loop);
        return data;
    }

    [Theory]
    [MemberData(nameof(RefusedArchives))]
    public void What_a_record_cannot_hold_fails_the_import_with_the_format_error(string why, byte[] bytes)
    {
        var error = Assert.Throws<LegacySaveFormatException>(() => Import(bytes));
        Assert.False(string.IsNullOrEmpty(error.Message), why);
    }

    [Fact]
    public void The_reader_decodes_the_trailer_markers_and_counts_as_the_format_gives_them()
    {
        // Five objects: an 8-byte integer, a 4-byte integer, two UIDs and a UTF-16 text, in an array at the root.
        byte[] objects =
        [
            0xA4, 1, 2, 3, 4, // root: array of four references
            0x13, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFE,
            0x12, 0xFF, 0xFF, 0xFF, 0xFE,
            0x81, 0x01, 0x02,
            0x62, 0x00, 0x41, 0x00, 0x42,
        ];
        var file = new List<byte>("bplist00"u8.ToArray());
        var offsets = new List<int>();
        // Start of each object relative to the first: the array takes 5 bytes, the 8-byte integer
        // 9, the 4-byte integer 5, the UID 3. Adding the 8 header bytes gives file offsets 8, 13,
        // 22, 27 and 30.
        int[] starts = [0, 5, 14, 19, 22];
        foreach (int start in starts)
            offsets.Add(8 + start);
        file.AddRange(objects);
        int table = file.Count;
        foreach (int offset in offsets)
            file.AddRange([(byte)(offset >> 8), (byte)offset]);
        byte[] trailer = new byte[32];
        // Trailer fields: byte 6 is the width of an offset (2, matching the two bytes written
        // above), byte 7 the width of a reference, bytes 8-15 the object count, 16-23 the root
        // index (left 0) and 24-31 the table's position. The position is 8 + 27 = 35, so its last
        // byte is enough.
        trailer[6] = 2;
        trailer[7] = 1;
        trailer[15] = 5;
        trailer[31] = (byte)table;
        file.AddRange(trailer);

        var reader = new NSCodingDeserializer();
        var root = Assert.IsType<ArrayList>(reader.Deserialize([.. file]));
        // The 8-byte integer is signed and gives -2, while the 4-byte one is unsigned and gives
        // 4294967294. Marker 0x81 is a single UID of two bytes, 1 * 256 + 2 = 258, and 0x62 counts
        // two UTF-16 units, not bytes.
        Assert.Equal(new object[] { -2L, 4294967294L, 258UL, "AB" }, root.Cast<object>());
        Assert.Equal(5, reader.ObjectCount);
    }

    [Fact]
    public void An_extended_count_takes_the_integer_after_the_marker()
    {
        // Counts below 15 fit in the marker's low four bits. Twenty doesn't, so the writer emits
        // 0xAF and then the count as a 4-byte integer.
        var values = Enumerable.Range(0, 20).Select(i => (object?)(long)i).ToList();
        var root = Assert.IsType<ArrayList>(new NSCodingDeserializer().Deserialize(PlistWriter.Write(values)));
        Assert.Equal(20, root.Count);
        Assert.Equal(19L, root[19]);
    }

    public static TheoryData<string, byte[]> DamagedLists()
    {
        byte[] good = PlistWriter.Write(new List<object?> { 1L, "two", 3.0 });
        // Counts back from the end of the file, where the trailer takes the last 32 bytes: 26 is
        // the offset width, 25 the reference width, 17, 9 and 1 the lowest bytes of the object
        // count, root index and table position. Works on a clone, so the cases don't affect each
        // other.
        byte[] Patch(int fromEnd, byte value)
        {
            byte[] copy = (byte[])good.Clone();
            copy[^fromEnd] = value;
            return copy;
        }
        return new TheoryData<string, byte[]>
        {
            { "too short for a trailer", "bplist00"u8.ToArray() },
            { "offset width 0", Patch(26, 0) },
            { "reference width 9", Patch(25, 9) },
            { "a root outside the objects", Patch(9, 200) },
            { "an object count past the table", Patch(17, 250) },
            { "an offset table past the trailer", Patch(1, 0xF0) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void A_damaged_trailer_is_refused_naming_where(string why, byte[] bytes)
    {
        var error = Assert.Throws<LegacySaveFormatException>(() => new NSCodingDeserializer().Deserialize(bytes));
        Assert.Contains("offset", error.Message, StringComparison.Ordinal);
        Assert.True(error.Offset >= 0, why);
    }

    [Fact]
    public void An_array_that_contains_itself_and_nesting_past_the_bound_are_refused()
    {
        // Object 0 is an array whose one reference is object 0.
        byte[] loop = [.. "bplist00"u8, 0xA1, 0x00, 0x08, .. new byte[6], 1, 1, .. new byte[7], 1, .. new byte[15], 10];
        // The array takes bytes 8 and 9, so the offset table is at 10, and its one entry, 8, leads
        // back to the array.
        Assert.Contains("contains itself", Assert.Throws<LegacySaveFormatException>(() => new NSCodingDeserializer().Deserialize(loop)).Message);

        object? deep = 1L;
        for (int i = 0; i < 100; i++)
            deep = new List<object?> { deep };
        Assert.Contains("nests deeper", Assert.Throws<LegacySaveFormatException>(() => new NSCodingDeserializer().Deserialize(PlistWriter.Write(deep))).Message);
    }

    [Fact]
    public void Mutated_archives_end_in_a_result_or_the_format_error()
    {
        byte[] original = LegacySaveFixtures.OlderSave();
        // The fixed seed repeats the same mutations on each run, so a failing run number can be
        // reproduced. The clock only limits how many are tried.
        var random = new Random(20261229);
        var clock = Stopwatch.StartNew();
        int runs = 0;
        for (; runs < 5000 && clock.Elapsed < TimeSpan.FromSeconds(25); runs++)
        {
            byte[] bytes = LegacySaveFixtures.Mutate(original, random);
            // Counts bytes allocated on this thread, including those already collected, over both
            // reads. A corrupt length that makes a reader reserve a huge buffer therefore exceeds
            // the 64 MiB limit even if the buffer is released at once.
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                new NSCodingDeserializer().Deserialize(bytes);
            }
            catch (LegacySaveFormatException)
            {
            }
            try
            {
                Import(bytes);
            }
            catch (LegacySaveFormatException)
            {
            }
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20, $"run {runs} allocated too much");
        }
        // Guards against a slow machine letting the time limit end the loop after too few
        // mutations to mean anything.
        Assert.True(runs >= 500, $"only {runs} runs");
    }

    [Fact]
    public void The_start_reads_an_older_save_keeps_the_file_and_writes_the_save_anew()
    {
        string folder = Directory.CreateTempSubdirectory("qv-keyed-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, PlayerDataManager.saveFileName), LegacySaveFixtures.OlderSave());
            using (var world = new Managers())
            {
                world.PlayerData.DataFolder = folder;
                world.PlayerData.LoadGame();
                Assert.Equal(120, world.PlayerData.PlayerData!.bolts);
            }
            Assert.True(File.Exists(Path.Combine(folder, PlayerDataManager.saveFileName + PlayerDataManager.KeyedArchiveSuffix)));
            byte[] rewritten = File.ReadAllBytes(Path.Combine(folder, PlayerDataManager.saveFileName));
            Assert.False(PlayerDataDeserializer.LooksLikeKeyedArchive(rewritten));
            Assert.Equal(120, Assert.IsType<PlayerDataObject>(SaveFixtures.Read(rewritten)).bolts);

            // A damaged older save is kept aside like a damaged current one, and the start goes on.
            byte[] damaged = LegacySaveFixtures.OlderSave();
            // The twentieth byte from the end lies in the trailer's object count, with a weight of
            // 2^24, so the count becomes billions and the file can't be read.
            damaged[^20] = 0xEE;
            // Removes any backup left by the first start, from which a save could otherwise be
            // restored, and the null expected below would not hold.
            File.Delete(Path.Combine(folder, PlayerDataManager.BackupFileName));
            File.WriteAllBytes(Path.Combine(folder, PlayerDataManager.saveFileName), damaged);
            using (var world = new Managers())
            {
                world.PlayerData.DataFolder = folder;
                world.PlayerData.LoadGame();
                Assert.Null(world.PlayerData.PlayerData);
            }
            Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(folder, PlayerDataManager.saveFileName + PlayerDataManager.CorruptSuffix)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
