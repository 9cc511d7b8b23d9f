/*
 * Checks that SharedGameConfigImporter turns a complete archive into a SharedGameConfig, and that
 * a broken entry or an inapplicable patch fails the whole import with the entry named. Entries()
 * encodes a minimal configuration into archive entries. Tests then alter the configuration before
 * encoding or swap the encoded bytes, and pass the result through Archive() so that the importer
 * sees an archive read from bytes. PatchSet() supplies experiment variants whose envelopes are
 * applied on top of the archive. Alias tables and the payload framing are also tested directly
 * against their exact bytes.
 */
using System.Text;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Config.Patches;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Config.Archive;

public class SharedGameConfigImportTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each of them and has to
    /// tolerate being repeated.
    /// </summary>
    public SharedGameConfigImportTests() => GlobalOptions.Install();

    /// <summary>
    /// The content number becomes part of the key's text, so number 1 reads as helmet1 and number 9
    /// as helmet9 in error messages.
    /// </summary>
    private static readonly LogicHelmetId Helmet1 = LogicHelmetId.FromContentNumber(1);
    private static readonly LogicCarId Car19 = LogicCarId.FromContentNumber(19);

    /// <summary>A configuration with one car and its helmet, encoded as a complete archive.</summary>
    private static List<ConfigArchiveEntry> Entries(Action<SharedGameConfig>? change = null)
    {
        var config = new SharedGameConfig
        {
            HelmetData = new GameConfigLibrary<LogicHelmetId, LogicHelmetInfo>([new LogicHelmetInfo { Id = Helmet1, Name = "helmet1_name" }]),
            CarData = new GameConfigLibrary<LogicCarId, LogicCarInfo>([new LogicCarInfo
            {
                Id = Car19, Rarity = LogicRarity.Rare, Type = LogicCarTypeId.FromString("Balanced"),
                Helmet = MetaRef<LogicHelmetInfo>.FromKey(Helmet1), GachaAvailability = LogicGachaAvailability.Always,
            }]),
            StartingSettings = new LogicStartingSettings { StartingCars = [Car19], LandingMenu = "Arcade" },
        };
        // Runs before encoding, so a change ends up in the bytes. This is how tests produce
        // references to rows that do not exist: nothing is resolved until the import.
        change?.Invoke(config);
        // The text files are written by hand here; the loop below adds the entries that can be
        // encoded from the configuration.
        var entries = new List<ConfigArchiveEntry>
        {
            ConfigArchiveEntry.FromBlob("Languages.csv", "LanguageId,DisplayName\nChineseSimplified,简体中文\nEnglish,English\n"u8.ToArray()),
            ConfigArchiveEntry.FromBlob("LanguageGlobal.csv", "Member,Value\nDefaultLanguage,ChineseSimplified\n"u8.ToArray()),
            ConfigArchiveEntry.FromBlob("Missions.json", "{}"u8.ToArray()),
        };
        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
        {
            // Encode returns null for an entry that has nothing to write from this configuration,
            // and such an entry is left out of the list instead of being added empty.
            if (entry.Encode(config) is { } content)
                entries.Add(ConfigArchiveEntry.FromBlob(entry.EntryName, content));
        }
        return entries;
    }

    /// <summary>
    /// FromEntries sorts the entries and computes the version, and the round trip through bytes
    /// gives the importer the same kind of object that it gets from a file. No file name is passed,
    /// so errors from these archives carry none.
    /// </summary>
    private static ConfigArchive Archive(IEnumerable<ConfigArchiveEntry> entries) =>
        ConfigArchive.FromBytes(ConfigArchive.FromEntries(MetaTime.Epoch, entries).ToBytes());

    /// <summary>
    /// FromBlob hashes the new content, so the replaced entry is consistent in itself and the
    /// import fails on what it contains. A name that matches no entry changes nothing, and the test
    /// would then import an intact archive.
    /// </summary>
    private static ConfigArchive Replace(List<ConfigArchiveEntry> entries, string name, byte[] content) =>
        Archive(entries.Select(e => e.Name == name ? ConfigArchiveEntry.FromBlob(name, content) : e));

    [Fact]
    public void Import_reads_every_entry_and_binds_references_to_the_rows()
    {
        ConfigArchive archive = Archive(Entries());
        SharedGameConfig config = SharedGameConfigImporter.Import(archive);

        // The version is carried over from the archive, so a configuration can be traced back to
        // the exact content it was built from.
        Assert.Equal(archive.Version, config.ArchiveVersion);
        // Adding or removing a configuration entry means changing this count, which keeps a
        // dropped registration from going unnoticed.
        Assert.Equal(112, SharedGameConfigEntries.All.Count);
        LogicCarInfo car = config.CarData[Car19];
        Assert.Equal(LogicRarity.Rare, car.Rarity);
        // Same, not Equal: the reference must lead to the very row object held by the library, not
        // to a second copy with the same values.
        Assert.Same(config.HelmetData[Helmet1], car.Helmet!.Ref);
        Assert.Equal([Car19], config.StartingSettings.StartingCars);
        Assert.Equal("Arcade", config.StartingSettings.LandingMenu);
        // LanguageGlobal.csv names only the key ChineseSimplified; the display name comes from the
        // row in Languages.csv that the key was resolved to.
        Assert.Equal("简体中文", config.DefaultLanguage!.DisplayName);
        Assert.Equal(2, config.Languages.Count);
        Assert.Equal("{}"u8.ToArray(), config.MissionData.Bytes);
        // The helper does not set GachaCars. The one car qualifies through its GachaAvailability
        // of Always.
        Assert.Equal([car], config.GachaCars);
    }

    [Fact]
    public void Library_and_settings_entries_have_their_payload_framing()
    {
        List<ConfigArchiveEntry> entries = Entries();
        byte[] cars = entries.Single(e => e.Name == "CarData.zqc").RawBytes;
        Assert.Equal([(byte)WireDataType.ObjectTable, 2], cars[..2]); // one row: count 1 as a zig-zag VarInt
        byte[] starting = entries.Single(e => e.Name == "StartingSettings.zqc").RawBytes;
        // The byte after the wire type tells whether a row follows: 2 for a present row, 0 for an
        // absent one. The "absent settings row" failure case below uses the second form.
        Assert.Equal([(byte)WireDataType.NullableStruct, 2], starting[..2]);
        byte[] empty = entries.Single(e => e.Name == "Tips.zqc").RawBytes;
        // The helper sets no tips, yet the entry exists as a table with count 0. An empty library
        // is written out, because a missing entry is an import error.
        Assert.Equal([(byte)WireDataType.ObjectTable, 0], empty);
    }

    /// <summary>
    /// Columns are the breakage, which selects an arm of the switch in the test, the entry that the
    /// error must name, and the start of the problem text. For a dangling reference, the entry is
    /// the one that holds the reference, not the table in which the row was looked for.
    /// </summary>
    public static TheoryData<string, string, string> Failures() => new()
    {
        { "missing Tips.zqc", "Tips.zqc", "Entry 'Tips.zqc' not found in ConfigArchive" },
        { "dangling helmet", "CarData.zqc", "Failed to resolve config data reference to 'helmet9' of type LogicHelmetInfo" },
        { "dangling language", "LanguageGlobal.csv", "Failed to resolve config data reference to 'Klingon' of type LanguageInfo" },
        { "table framed as a row", "CarData.zqc", "Unexpected WireType NullableStruct when reading value of type List<LogicCarInfo> at offset 1, expected ObjectTable" },
        { "truncated rows", "CarData.zqc", "ReadByte(): reading past end-of-buffer" },
        { "absent settings row", "StartingSettings.zqc", "SharedGameConfig entry StartingSettings is null after config import." },
        { "bad deflate", "HelmetData.zqc", "the entry holds no valid deflate stream" },
        { "unknown language column", "Languages.csv", "Languages.csv row 1, column 'Flag': LanguageInfo has no member of this name" },
        { "sheet not UTF-8", "LanguageGlobal.csv", "LanguageGlobal.csv row 1: the file is not valid UTF-8 text" },
        { "alias key twice", "HelmetData.AliasTable.zqc", "a mapping already exists for key" },
        { "dangling reward", "TrophyRoadRewardData.zqc", "Failed to resolve config data reference to 'gold' of type RewardData" },
        { "dangling segment", "EndScreenFlow.zqc", "Failed to resolve config data reference to 'payers' of type PlayerSegmentInfo" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_broken_archive_fails_the_whole_import_naming_the_entry(string breakage, string entry, string problem)
    {
        List<ConfigArchiveEntry> entries = Entries();
        // Cases that need a wrong but well-formed value change the configuration before encoding;
        // the others replace stored bytes. "table framed as a row" fails at offset 1, just after
        // the type byte has been read. In "sheet not UTF-8" the letter M is followed by 0xC3,
        // which 0x28 cannot continue. The alias table is added, not replaced, since Entries()
        // writes none and an import does not need one.
        ConfigArchive archive = breakage switch
        {
            "missing Tips.zqc" => Archive(entries.Where(e => e.Name != "Tips.zqc")),
            "dangling helmet" => Archive(Entries(c => c.CarData.Values.Single().Helmet = MetaRef<LogicHelmetInfo>.FromKey(LogicHelmetId.FromContentNumber(9)))),
            "dangling language" => Replace(entries, "LanguageGlobal.csv", "Member,Value\nDefaultLanguage,Klingon\n"u8.ToArray()),
            "table framed as a row" => Replace(entries, "CarData.zqc", [(byte)WireDataType.NullableStruct, 0]),
            "truncated rows" => Replace(entries, "CarData.zqc", entries.Single(e => e.Name == "CarData.zqc").RawBytes[..^3]),
            "absent settings row" => Replace(entries, "StartingSettings.zqc", [(byte)WireDataType.NullableStruct, 0]),
            "bad deflate" => Archive(entries.Select(e => e.Name == "HelmetData.zqc" ? new ConfigArchiveEntry(e.Name, e.Hash, CompressionAlgorithm.Deflate, [0xff, 0xff]) : e)),
            "dangling reward" => Archive(Entries(c => c.TrophyRoadRewardData = new([new LogicTrophyRoadRewardInfo
            {
                Id = LogicScoreLimitedRewardId.FromString("road1"), Reward = MetaRef<RewardData>.FromKey(RewardId.FromString("gold")!),
            }]))),
            "dangling segment" => Archive(Entries(c => c.EndScreenFlow = new([new LogicEndScreenFlow
            {
                Ordinal = 1, SegmentId = MetaRef<PlayerSegmentInfo>.FromKey(PlayerSegmentId.FromString("payers")!),
            }]))),
            "unknown language column" => Replace(entries, "Languages.csv", "LanguageId,DisplayName,Flag\nEnglish,English,gb\n"u8.ToArray()),
            "sheet not UTF-8" => Replace(entries, "LanguageGlobal.csv", [0x4D, 0xC3, 0x28]),
            "alias key twice" => Archive([.. entries, ConfigArchiveEntry.FromBlob("HelmetData.AliasTable.zqc", DuplicateAliasKey())]),
            _ => throw new ArgumentException(breakage),
        };

        var error = Assert.Throws<ConfigArchiveException>(() => SharedGameConfigImporter.Import(archive));
        Assert.Equal(entry, error.Entry);
        // Only the start is compared, because some messages go on with details such as the
        // duplicated key or a decoder's own text.
        Assert.StartsWith(problem, error.Problem);
        // With no file name given, the message opens with the entry.
        Assert.StartsWith($"entry '{entry}'", error.Message);
    }

    // An alias map whose canonical key helmet1 is stored twice; a writer never makes one.
    private static byte[] DuplicateAliasKey()
    {
        // Writing a table with one pair yields correctly encoded pair bytes, so the key format
        // need not be spelled out here.
        byte[] one = GameConfigLibraryAliasTable.Write(new GameConfigLibraryAliasTable<LogicHelmetId>(
            new Qv.Shared.Collections.OrderedDictionary<LogicHelmetId, LogicHelmetId> { { Helmet1, LogicHelmetId.FromString("helmet_a")! } }));
        // 16, 19, tag 1, count 1 (zig-zag 2), key and value types, the pair, 17: repeat the pair and count 2.
        byte[] pair = one[6..^1];
        // Bytes 0 to 2 stay, the count byte 2 becomes 4 (zig-zag for two pairs), the two type
        // bytes at 4 and 5 stay, and the pair follows twice before the closing 17. Without the new
        // count the reader would expect the end where the second pair begins.
        return [.. one[..3], 4, .. one[4..6], .. pair, .. pair, 17];
    }

    [Fact]
    public void An_imported_archive_names_its_file_in_failures_and_its_entries_unpack_within_its_bound()
    {
        List<ConfigArchiveEntry> entries = Entries();
        byte[] cars = entries.Single(e => e.Name == "CarData.zqc").RawBytes;
        // The name given to FromBytes stays with the archive, so an error raised later, during the
        // import, can still report the file.
        ConfigArchive named = ConfigArchive.FromBytes(ConfigArchive.FromEntries(MetaTime.Epoch,
            entries.Select(e => e.Name == "CarData.zqc" ? ConfigArchiveEntry.FromBlob(e.Name, cars[..^3]) : e)).ToBytes(), "SharedGameConfig.zqa");
        var error = Assert.Throws<ConfigArchiveException>(() => SharedGameConfigImporter.Import(named));
        Assert.Equal("SharedGameConfig.zqa", error.File);
        // During the import, offsets count within the entry's content and not within the file. The
        // rows were cut by three bytes, so the reader runs out at the new end of the entry.
        Assert.Equal(cars.Length - 3, error.Offset);
        Assert.StartsWith($"SharedGameConfig.zqa, entry 'CarData.zqc', offset {cars.Length - 3}: ", error.Message);

        // A mission file deflated from far more than the bound allows is refused by the import.
        using var packed = new MemoryStream();
        using (var deflater = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            deflater.Write(new byte[4 << 20]);
        ConfigArchive bomb = Archive(entries.Select(e => e.Name == "Missions.json" ? new ConfigArchiveEntry(e.Name, e.Hash, CompressionAlgorithm.Deflate, packed.ToArray()) : e));
        // Set on the archive, so it limits each entry the import unpacks. The other entries are
        // far smaller than 1 MiB, and only the 4 MiB of zeros in Missions.json exceed it.
        bomb.MaxEntryContentBytes = 1 << 20;
        var refused = Assert.Throws<ConfigArchiveException>(() => SharedGameConfigImporter.Import(bomb));
        Assert.Equal("Missions.json", refused.Entry);
    }

    [Fact]
    public void Aliases_let_references_find_rows_by_another_key_and_pairs_that_cannot_apply_are_dropped()
    {
        LogicHelmetId old = LogicHelmetId.FromString("helmet_old")!;
        // Each pair runs from a row's own key to its alias, so the first one lets references to
        // helmet_old find helmet1.
        var map = new Qv.Shared.Collections.OrderedDictionary<LogicHelmetId, LogicHelmetId>
        {
            { Helmet1, old },
            { LogicHelmetId.FromContentNumber(77), LogicHelmetId.FromString("helmet_gone")! }, // no such row
        };
        // The car refers to its helmet by the alias only, so without the alias table this import
        // would fail as a dangling reference.
        List<ConfigArchiveEntry> entries = Entries(c => c.CarData.Values.Single().Helmet = MetaRef<LogicHelmetInfo>.FromKey(old));
        entries.Add(ConfigArchiveEntry.FromBlob("HelmetData.AliasTable.zqc", GameConfigLibraryAliasTable.Write(new GameConfigLibraryAliasTable<LogicHelmetId>(map))));

        SharedGameConfig config = SharedGameConfigImporter.Import(Archive(entries));
        // Reaching the row also shows that aliases are in place before references are resolved.
        Assert.Same(config.HelmetData[Helmet1], config.CarData[Car19].Helmet!.Ref);
        Assert.False(config.HelmetData.TryGetValue(LogicHelmetId.FromString("helmet_gone")!, out _));
        // The alias finds the row only through references; written back, the reference names the row's own key.
        Assert.False(config.HelmetData.ContainsKey(old));
        // Resolving replaces the alias in the reference with the key of the row it found, so the
        // alias does not spread into data that is written later.
        Assert.Equal(Helmet1, config.CarData[Car19].Helmet!.KeyObject);
        Assert.Equal(Helmet1, MetaSerialization.DeserializeTable<LogicCarInfo>(MetaSerialization.SerializeTable(config.CarData.Values.ToList()))![0].Helmet!.KeyObject);
    }

    [Fact]
    public void Alias_tables_round_trip_and_a_null_map_has_its_exact_form()
    {
        byte[] nullMap = GameConfigLibraryAliasTable.Write(new GameConfigLibraryAliasTable<LogicCarId>(null));
        // The fourth byte is the count: 1 is zig-zag for -1 and means no map at all, whereas an
        // empty map would have count 0.
        Assert.Equal([16, 19, 2, 1, 17], nullMap);
        Assert.Null(GameConfigLibraryAliasTable.Read<LogicCarId>(nullMap));

        // These keys consist of a rarity and a level, so the table must handle keys of more than
        // one field. Epic stands before Common so that a reader that sorted the pairs would fail
        // the list comparison.
        var map = new Qv.Shared.Collections.OrderedDictionary<LogicUpgradeLevel, LogicUpgradeLevel>
        {
            { new LogicUpgradeLevel(LogicRarity.Epic, 2), new LogicUpgradeLevel(LogicRarity.Epic, 20) },
            { new LogicUpgradeLevel(LogicRarity.Common, 1), new LogicUpgradeLevel(LogicRarity.Common, 10) },
        };
        byte[] bytes = GameConfigLibraryAliasTable.Write(new GameConfigLibraryAliasTable<LogicUpgradeLevel>(map));
        var read = GameConfigLibraryAliasTable.Read<LogicUpgradeLevel>(bytes)!;
        Assert.Equal(map.ToList(), read.ToList());

        // The first byte must be 16; 15 is refused before anything else is read. ThrowsAny accepts
        // a derived exception type, as only the message matters here.
        var error = Assert.ThrowsAny<Exception>(() => GameConfigLibraryAliasTable.Read<LogicCarId>([15, 17]));
        Assert.Contains("expected Struct", error.Message);
        // Called directly, the reader throws a plain ArgumentException. The importer turns the
        // same failure into a ConfigArchiveException that names the entry, as the "alias key
        // twice" case shows.
        var twice = Assert.Throws<ArgumentException>(() => GameConfigLibraryAliasTable.Read<LogicHelmetId>(DuplicateAliasKey()));
        Assert.Equal("a mapping already exists for key", twice.Message);
    }

    [Fact]
    public void A_library_entry_name_must_end_in_zqc()
    {
        var entry = new LibraryEntry<LogicCarId, LogicCarInfo>("CarData.bin", "CarData", c => c.CarData, (c, v) => c.CarData = v!);
        // The archive is empty, so the name check has to come before the lookup; otherwise the
        // error would be that the entry was not found.
        var error = Assert.Throws<ConfigArchiveException>(() => entry.Import(new SharedGameConfig(), Archive([]), Qv.Shared.Config.Sheets.CsvParseOptions.Default, []));
        Assert.Equal("Expected binary library file name to end in .zqc: CarData.bin", error.Problem);
    }

    /// <summary>
    /// Absent from Entries(), so this row can reach a configuration only through a patch.
    /// </summary>
    private static readonly LogicHelmetId Helmet2 = LogicHelmetId.FromContentNumber(2);

    /// <summary>A set of two experiments: "pricing" with variants a and b, "garage" with variant x.</summary>
    private static GameConfigSpecializationPatches PatchSet()
    {
        var recoloured = new LogicCarInfo { Id = Car19, Rarity = LogicRarity.Epic, Type = LogicCarTypeId.FromString("Balanced"), Helmet = MetaRef<LogicHelmetInfo>.FromKey(Helmet2) };
        // A library patch takes the rows to replace first and the rows to append second. A
        // structure patch copies only the members whose tags are listed: LevelUpExpBase is set to
        // 1 here, but only tag 3, LevelUpReward, is listed, so the 1 must not show up after
        // patching.
        var pricingA = GameConfigPatchEnvelope.FromPatches([
            ("CarData", new GameConfigLibraryPatch<LogicCarId, LogicCarInfo>([recoloured], [])),
            ("HelmetData", new GameConfigLibraryPatch<LogicHelmetId, LogicHelmetInfo>([], [new LogicHelmetInfo { Id = Helmet2, Name = "helmet2_name" }])),
            ("ExperienceInfo", new GameConfigStructurePatch<LogicExperienceInfo>(new LogicExperienceInfo { LevelUpReward = 50, LevelUpExpBase = 1 }, [3])),
        ]);
        var pricingB = GameConfigPatchEnvelope.FromPatches([
            ("ExperienceInfo", new GameConfigStructurePatch<LogicExperienceInfo>(new LogicExperienceInfo { LevelUpReward = 70 }, [3])),
        ]);
        // LevelUpReward is 80 but not listed, so it must not overwrite the 50 from pricingA when
        // both envelopes are applied.
        var garageX = GameConfigPatchEnvelope.FromPatches([
            ("ExperienceInfo", new GameConfigStructurePatch<LogicExperienceInfo>(new LogicExperienceInfo { ExpGain1P = 9, LevelUpReward = 80 }, [4])),
            ("StartingSettings", new GameConfigStructurePatch<LogicStartingSettings>(new LogicStartingSettings { LandingMenu = "Garage" }, [4])),
        ]);
        // The order of insertion matters: it fixes the position of each experiment in a
        // specialization key and the order in which envelopes are applied.
        var patches = new Qv.Shared.Collections.OrderedDictionary<string, Qv.Shared.Collections.OrderedDictionary<string, byte[]>>
        {
            ["pricing"] = new() { ["a"] = pricingA.ToBytes(), ["b"] = pricingB.ToBytes() },
            ["garage"] = new() { ["x"] = garageX.ToBytes() },
        };
        return GameConfigSpecializationPatches.FromBytes(new GameConfigSpecializationPatches(new ContentHash(7, 9), patches).ToBytes());
    }

    [Fact]
    public void A_specialization_key_picks_the_envelopes_of_the_players_variants_in_the_sets_order()
    {
        GameConfigSpecializationPatches set = PatchSet();
        Assert.Equal(new ContentHash(7, 9), set.Version);
        Assert.Equal(["pricing", "garage"], set.Patches.Keys);

        // The player's variants are listed in another order than the set has them, and "elsewhere"
        // is an experiment that the set does not know; it is ignored.
        IReadOnlyList<string?> key = set.CreateSpecializationKey(new Dictionary<string, string> { ["garage"] = "x", ["pricing"] = "b", ["elsewhere"] = "z" });
        // One slot per experiment of the set: pricing first, then garage.
        Assert.Equal(["b", "x"], key);
        List<GameConfigPatchEnvelope> envelopes = set.GetPatchEnvelopes(key);
        Assert.Equal(["ExperienceInfo"], envelopes[0].Patches.Keys);
        Assert.Equal(["ExperienceInfo", "StartingSettings"], envelopes[1].Patches.Keys);

        // An experiment the player takes no part in keeps its slot as null, so later slots do not
        // shift.
        Assert.Equal([null, "x"], set.CreateSpecializationKey(new Dictionary<string, string> { ["garage"] = "x" }));
        // Unlike an unknown experiment, an unknown variant of a known experiment is an error.
        Assert.Equal("cannot create specialization key, unknown variant c in experiment pricing",
            Assert.Throws<InvalidOperationException>(() => set.CreateSpecializationKey(new Dictionary<string, string> { ["pricing"] = "c" })).Message);
    }

    [Fact]
    public void Import_applies_the_envelopes_in_order_and_leaves_everything_else_untouched()
    {
        GameConfigSpecializationPatches set = PatchSet();
        // The starting values differ from those in the patches, so each member shows whether it
        // came from the archive or from an envelope.
        ConfigArchive archive = Archive(Entries(c => c.ExperienceInfo = new LogicExperienceInfo { LevelUpExpBase = 100, LevelUpReward = 10, ExpGain1P = 3 }));
        List<GameConfigPatchEnvelope> envelopes = set.GetPatchEnvelopes(set.CreateSpecializationKey(new Dictionary<string, string> { ["pricing"] = "a", ["garage"] = "x" }));

        // Both configurations come from the same archive object, so the checks on plain at the end
        // also show that patching did not reach into shared rows.
        SharedGameConfig plain = SharedGameConfigImporter.Import(archive);
        SharedGameConfig patched = SharedGameConfigImporter.Import(archive, envelopes);

        // The replaced car stands where the old one stood, its new helmet reference bound to the appended helmet.
        LogicCarInfo car = Assert.Single(patched.CarData.Values);
        // The patch row has the key of the archived car and takes its place, so the table still
        // holds a single row. Its helmet exists only through the same envelope, which means
        // references are resolved after the patches are applied.
        Assert.Equal(LogicRarity.Epic, car.Rarity);
        Assert.Same(patched.HelmetData[Helmet2], car.Helmet!.Ref);
        Assert.Equal([Helmet1, Helmet2], patched.HelmetData.Keys);
        // Tag 3 from the first envelope, tag 4 from the second; the rest as the archive has it.
        Assert.Equal((100, 50, 9), (patched.ExperienceInfo.LevelUpExpBase, patched.ExperienceInfo.LevelUpReward, patched.ExperienceInfo.ExpGain1P));
        // Only tag 4 is listed for StartingSettings, so LandingMenu changes while StartingCars,
        // which the patch leaves unset, keeps its archived value.
        Assert.Equal("Garage", patched.StartingSettings.LandingMenu);
        Assert.Equal(plain.StartingSettings.StartingCars, patched.StartingSettings.StartingCars);
        Assert.Equal(LogicRarity.Rare, plain.CarData[Car19].Rarity);
        Assert.Single(plain.HelmetData.Values);
    }

    [Fact]
    public void A_patch_that_cannot_apply_fails_the_import_naming_the_entry()
    {
        var envelope = GameConfigPatchEnvelope.FromPatches([
            ("HelmetData", new GameConfigLibraryPatch<LogicHelmetId, LogicHelmetInfo>([new LogicHelmetInfo { Id = Helmet2 }], [])),
        ]);
        // Entries() has only helmet1, so the replacement finds no row to replace. It is not turned
        // into an append, because that would hide a patch made for another version of the table.
        var error = Assert.Throws<ConfigArchiveException>(() => SharedGameConfigImporter.Import(Archive(Entries()), [envelope]));
        // The patch is filed under "HelmetData", but the error carries the archive entry's full
        // name, as failures in the entry's own content do.
        Assert.Equal("HelmetData.zqc", error.Entry);
        Assert.Equal("Cannot replace item with key helmet2, because it does not already exist", error.Problem);
    }
}
