/*
 * Checks how configuration patches are written, read and applied. A library patch holds rows to
 * replace and rows to append, while a settings patch holds a whole settings object and the tag ids
 * of the members to take from it. PatchContentDangerouslyInPlace changes the table or object it is
 * given, and CreatePatched returns a changed copy. Wire tests feed hand-made hex to WireBytes, and
 * apply tests build their input with Row, Table, Patch and ExperiencePatch. Reading accepts some
 * patches that fail only when they are applied.
 */
using Qv.Shared.Config;
using Qv.Shared.Config.Patches;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Serialization;
using Rows = Qv.Shared.Collections.OrderedDictionary<int, Qv.Shared.Config.CarTrophyGainModifier>;

namespace Qv.Shared.Tests.Config.Patches;

/// <summary>Library and settings patches: their bytes, their reading rules and what applying them does.</summary>
public class ConfigPatchTests
{
    public ConfigPatchTests() => GlobalOptions.Install();

    /// <summary>
    /// MinPercentage serves as the row's key, so Row(2, 99) is the row with key 2 and knock-out
    /// gain 99.
    /// </summary>
    private static CarTrophyGainModifier Row(int key, int knockOut = 0) => new() { MinPercentage = key, TrophyGainForKnockOut = knockOut };

    private static GameConfigLibraryPatch<int, CarTrophyGainModifier> Patch(IEnumerable<CarTrophyGainModifier> replaced, IEnumerable<CarTrophyGainModifier> appended) =>
        new(replaced, appended);

    /// <summary>
    /// Makes the table that a patch is applied to, in the order of the arguments, with a knock-out
    /// gain of 0 in each row. A non-zero gain in a result therefore came from a patch.
    /// </summary>
    private static Rows Table(params int[] keys)
    {
        var rows = new Rows();
        foreach (int key in keys)
            rows.Add(key, Row(key));
        return rows;
    }

    // CarTrophyGainModifier 1 with knock-out gain 2: tag 1 = 1, tag 2 = 2, tag 3 = 0.
    private const string RowContent = "02" + "020202" + "020404" + "020600" + "11";

    [Fact]
    public void An_empty_patch_and_a_null_patch_have_their_fixed_bytes()
    {
        // SerializeObject leads with the wire type 0F, which WireBytes.Body leaves off. Each table
        // is a list at tag 1 or 2 with count 00, and the element wire type 0F is written even when
        // no element follows.
        Assert.Equal("0F02120200 0F12040 00F11".Replace(" ", ""), WireBytes.Hex(MetaSerialization.SerializeObject(new GameConfigLibraryPatch<int, CarTrophyGainModifier>())));
        Assert.Equal("00", WireBytes.Body<GameConfigLibraryPatch<int, CarTrophyGainModifier>>(null!));
        Assert.Null(WireBytes.FromBody<GameConfigLibraryPatch<int, CarTrophyGainModifier>>("00"));
        // Presence and end marker only: both tables empty, written back in full.
        var bare = WireBytes.FromBody<GameConfigLibraryPatch<int, CarTrophyGainModifier>>("0211");
        Assert.Equal("02120200 0F12040 00F11".Replace(" ", ""), WireBytes.Body(bare));
    }

    [Fact]
    public void A_replaced_row_travels_as_a_row_content()
    {
        // The list at tag 1 has count 02, that is 1, and element type 0F. The row then brings its
        // own presence byte and its own closing 11, and the empty append table follows.
        string body = WireBytes.Body(Patch([Row(1, 2)], []));
        Assert.Equal("02" + "1202" + "020F" + RowContent + "1204000F" + "11", body);
    }

    /// <summary>
    /// The numbers are the expected counts of replaced and appended rows. In the last case tag 2 is
    /// missing altogether, which reads as an empty table, and the skipped member 02 06 0A is an
    /// integer 5 at tag 3.
    /// </summary>
    [Theory]
    [InlineData("02" + "1204020F" + RowContent + "1202000F" + "11", 0, 1)] // tag 2 before tag 1
    [InlineData("04" + "1202020F" + RowContent + "1202000F" + "1204000F" + "11", 0, 0)] // presence 2; a second tag 1 replaces the first
    [InlineData("02" + "0206 0A" + "1202020F" + RowContent + "11", 1, 0)] // an unknown tag 3 is skipped
    public void Members_read_in_any_order_and_unknown_tags_are_skipped(string body, int replaced, int appended)
    {
        var patch = WireBytes.FromBody<GameConfigLibraryPatch<int, CarTrophyGainModifier>>(body.Replace(" ", ""))!;
        Assert.Equal(replaced, patch.ReplacedItems.Count);
        Assert.Equal(appended, patch.AppendedItems.Count);
        if (appended == 1)
            Assert.Equal(2, patch.AppendedItems[1].TrophyGainForKnockOut);
    }

    /// <summary>
    /// The cases in turn: a list of count -1, a row that is null (00), two rows with key 1, a row
    /// sent under wire type 0E in place of 0F, and a table sent under 10 in place of 12. The last
    /// two fail on the wire type before any row is read.
    /// </summary>
    [Theory]
    [InlineData("02" + "120201" + "11", typeof(ArgumentNullException), "")]
    [InlineData("02" + "1202020F" + "00" + "11", typeof(InvalidOperationException), "Imported a null item in GameConfigLibrary<Int32, CarTrophyGainModifier>")]
    [InlineData("02" + "1202040F" + RowContent + RowContent + "11", typeof(InvalidOperationException), "Imported an item with non-unique key: 1 in GameConfigLibrary<Int32, CarTrophyGainModifier>")]
    [InlineData("02" + "1202020E" + RowContent + "11", typeof(MetaWireDataTypeMismatchDeserializationException), "Unexpected WireType AbstractStruct when reading value of type GameConfigDataContent<CarTrophyGainModifier>")]
    [InlineData("02" + "1002" + "11", typeof(MetaWireDataTypeMismatchDeserializationException), "Unexpected WireType Struct when reading value of type List<GameConfigDataContent<CarTrophyGainModifier>>")]
    public void Malformed_patches_fail_with_their_messages(string body, Type error, string message)
    {
        Exception e = Assert.ThrowsAny<Exception>(() => WireBytes.FromBody<GameConfigLibraryPatch<int, CarTrophyGainModifier>>(body));
        // With exactMatch off, a subclass of the expected exception passes too, and only the start
        // of the message is compared.
        Assert.IsType(error, e, exactMatch: false);
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Applying_replaces_rows_in_place_and_appends_after_the_last_row()
    {
        Rows rows = Table(1, 2, 3);
        CarTrophyGainModifier replacement = Row(2, 99);
        // Row 2 keeps its place between 1 and 3, and the new rows follow 3 in the order given. The
        // table takes the patch's row object itself, so patch and table share it afterwards.
        Patch([replacement], [Row(4), Row(5)]).PatchContentDangerouslyInPlace(rows);
        Assert.Equal([1, 2, 3, 4, 5], rows.Keys);
        Assert.Same(replacement, rows[2]);

        // Replacing needs the key to exist and appending needs it to be free. Neither falls back
        // on the other, so a patch made for another table fails loudly.
        Assert.Equal("Cannot replace item with key 7, because it does not already exist",
            Assert.Throws<InvalidOperationException>(() => Patch([Row(7)], []).PatchContentDangerouslyInPlace(Table(1))).Message);
        Assert.Equal("Cannot append new item with key 1, because an item with that key already exists",
            Assert.Throws<InvalidOperationException>(() => Patch([], [Row(1)]).PatchContentDangerouslyInPlace(Table(1))).Message);
        // The same key in both tables reads, and fails only at the append.
        var both = WireBytes.FromBody<GameConfigLibraryPatch<int, CarTrophyGainModifier>>("02" + "1202020F" + RowContent + "1204020F" + RowContent + "11")!;
        Assert.Throws<InvalidOperationException>(() => both.PatchContentDangerouslyInPlace(Table(1)));
    }

    [Fact]
    public void Patches_apply_in_turn_each_to_the_result_of_the_last()
    {
        // The second patch can replace key 4 only because the first has appended it. In the other
        // order the replacement would find no such row. Appending 4 once more then fails, as the
        // key is taken.
        Rows rows = Table(1);
        CarTrophyGainModifier second = Row(4, 8);
        Patch([], [Row(4, 7)]).PatchContentDangerouslyInPlace(rows);
        Patch([second], []).PatchContentDangerouslyInPlace(rows);
        Assert.Same(second, rows[4]);
        Assert.Throws<InvalidOperationException>(() => Patch([], [Row(4)]).PatchContentDangerouslyInPlace(rows));
    }

    [Fact]
    public void The_resolving_pass_binds_references_inside_the_patch_rows_and_keeps_them()
    {
        // The car starts with a reference that holds only the helmet's key. The pass goes through
        // the patch's rows, asks the resolver for that key and binds the result on the same car
        // object, which the patch still holds.
        var helmet = new LogicHelmetInfo { Id = LogicHelmetId.FromString("helmet1") };
        var car = new LogicCarInfo { Id = LogicCarId.FromString("car1"), Helmet = MetaRef<LogicHelmetInfo>.FromKey(helmet.Id!) };
        GameConfigLibraryPatch<LogicCarId, LogicCarInfo>? patch = new([car], []);
        MetaSerialization.ResolveMetaRefs(ref patch, new Resolver(helmet));
        Assert.Same(car, patch!.ReplacedItems[car.Id!]);
        Assert.Same(helmet, car.Helmet!.Ref);
    }

    private sealed class Resolver(LogicHelmetInfo helmet) : IGameConfigDataResolver
    {
        /// <summary>
        /// Answers for one helmet only. Any other type or key gives null, which means not found.
        /// </summary>
        public object? TryResolveReference(Type type, object configKey) => type == typeof(LogicHelmetInfo) && configKey.Equals(helmet.Id) ? helmet : null;
    }

    /// <summary>
    /// Presence 00 stands for no row, while 02 followed straight by 11 is a row without members.
    /// The last check sends presence 01, which is -1, and still gets a row, so a reader must not
    /// insist on the written value 1.
    /// </summary>
    [Fact]
    public void Row_contents_mark_presence_and_an_empty_row_keeps_its_constructor_values()
    {
        Assert.Equal("00", WireBytes.Body(new GameConfigDataContent<CarTrophyGainModifier>(null)));
        Assert.Equal(RowContent, WireBytes.Body(new GameConfigDataContent<CarTrophyGainModifier>(Row(1, 2))));
        RewardData reward = WireBytes.FromBody<GameConfigDataContent<RewardData>>("0211").ConfigData!;
        Assert.Empty(reward.Cars!);
        Assert.Equal(LogicGameMode.None, reward.GameMode);
        Assert.NotNull(WireBytes.FromBody<GameConfigDataContent<CarTrophyGainModifier>>("01 11".Replace(" ", "")).ConfigData);
    }

    /// <summary>
    /// The type argument decides the form. Under the abstract base a type code is expected after
    /// 0E: 00 is null, and the library patch class has no code of its own, so writing it fails.
    /// </summary>
    [Fact]
    public void Under_the_entry_patch_base_only_null_travels()
    {
        Assert.Equal("0E00", WireBytes.Hex(MetaSerialization.SerializeObject<GameConfigEntryPatch<GameConfigLibrary<int, CarTrophyGainModifier>, Rows>>(null!)));
        Assert.Null(MetaSerialization.DeserializeObject<GameConfigEntryPatch<GameConfigLibrary<int, CarTrophyGainModifier>, Rows>>([0x0E, 0x00]));

        var write = Assert.Throws<MetaSerializationException>(() =>
            MetaSerialization.SerializeObject<GameConfigEntryPatch<GameConfigLibrary<int, CarTrophyGainModifier>, Rows>>(new GameConfigLibraryPatch<int, CarTrophyGainModifier>()));
        Assert.Equal("Unknown derived type of GameConfigEntryPatch<GameConfigLibrary<Int32,CarTrophyGainModifier>,OrderedDictionary<Int32,CarTrophyGainModifier>>: "
            + "GameConfigLibraryPatch<Int32,CarTrophyGainModifier>. The derived type must have the [MetaSerializableDerived] attribute.", write.Message);

        // 01 is the zigzag form of -1, so the message and the property report -1. Wire type 10
        // below fails earlier, before a code is read.
        var read = Assert.Throws<MetaUnknownDerivedTypeDeserializationException>(() =>
            MetaSerialization.DeserializeObject<GameConfigEntryPatch<LogicExperienceInfo, LogicExperienceInfo>>([0x0E, 0x01]));
        Assert.Equal("Unknown derived type of GameConfigEntryPatch<LogicExperienceInfo,LogicExperienceInfo>: -1;", read.Message);
        Assert.Equal(-1, read.EncounteredTypeCode);
        Assert.Throws<MetaWireDataTypeMismatchDeserializationException>(() =>
            MetaSerialization.DeserializeObject<GameConfigEntryPatch<LogicExperienceInfo, LogicExperienceInfo>>([0x10, 0x00]));
    }

    /// <summary>
    /// The tags name the members to copy from the replacement. They go into a set, so a tag given
    /// twice counts once.
    /// </summary>
    private static GameConfigStructurePatch<LogicExperienceInfo> ExperiencePatch(LogicExperienceInfo replacement, params int[] tags) =>
        new(replacement, new Qv.Shared.Collections.OrderedSet<int>(tags));

    [Fact]
    public void A_settings_patch_changes_only_the_members_it_lists()
    {
        // Tag 3 is LevelUpReward, so 5 becomes 9, while LevelUpExpBase keeps 100 although the
        // replacement holds 1.
        var settings = new LogicExperienceInfo { LevelUpExpBase = 100, LevelUpReward = 5 };
        ExperiencePatch(new LogicExperienceInfo { LevelUpExpBase = 1, LevelUpReward = 9 }, 3).PatchContentDangerouslyInPlace(settings);
        Assert.Equal((100, 9), (settings.LevelUpExpBase, settings.LevelUpReward));

        // A tag that names no member changes nothing when read from a stream and applied.
        var stray = WireBytes.FromBody<GameConfigStructurePatch<LogicExperienceInfo>>("02" + "0F02" + "02" + "0202 02" + "11" + "1204" + "02" + "02" + "50" + "11")!;
        // The stream lists tag 40 (50 in hex) and carries a replacement with 1 at tag 1. Tag 1 is
        // not listed, so its value is not copied either. The constructor is stricter: the last
        // check shows it refusing the same tag 40.
        stray.PatchContentDangerouslyInPlace(settings);
        Assert.Equal((100, 9), (settings.LevelUpExpBase, settings.LevelUpReward));

        ExperiencePatch(new LogicExperienceInfo { LevelUpReward = 20 }, 3).PatchContentDangerouslyInPlace(settings);
        Assert.Equal(20, settings.LevelUpReward);

        Assert.Equal("LogicExperienceInfo does not have a MetaMember with tag id 40",
            Assert.Throws<ArgumentException>(() => ExperiencePatch(new LogicExperienceInfo(), 40)).Message);
    }

    [Fact]
    public void A_settings_patch_has_its_wire_form_and_reads_its_tag_set_as_a_set()
    {
        // The lists are set to null so that each shows as count -1 (01). The whole settings object
        // is written even though the tag set is empty, which shows as count 00 with element type
        // 02.
        var patch = new GameConfigStructurePatch<LogicStartingSettings>(new LogicStartingSettings { StartingCars = null!, StartingHelmets = null!, StartingArenas = null! }, []);
        Assert.Equal("02" + "0F02" + "02" + "120201" + "120401" + "120601" + "0C0801" + "020A00" + "11" + "1204" + "0002" + "11", WireBytes.Body(patch));
        Assert.Equal("00", WireBytes.Body<GameConfigStructurePatch<LogicStartingSettings>>(null!));
        // A patch from the parameterless constructor writes a present settings object and an empty
        // tag set, not nulls.
        Assert.Equal("02" + "0F02" + "02" + "120201" + "11" + "1204" + "0002" + "11", WireBytes.Body(new GameConfigStructurePatch<LogicShopSettings>()));

        // Tag 2 before tag 1, tag 3 twice: one 3. A set of count -1 is no set.
        var read = WireBytes.FromBody<GameConfigStructurePatch<LogicExperienceInfo>>("02" + "1204" + "06" + "02" + "06" + "06" + "02" + "0F02" + "02" + "11" + "11")!;
        // The set is sent as count 3 with 3, 3 and 1. The repeat is dropped without an error and
        // the order of first appearance is kept.
        Assert.Equal([3, 1], read.ReplacedMemberTagIds!);
        Assert.Null(WireBytes.FromBody<GameConfigStructurePatch<LogicExperienceInfo>>("02" + "120401" + "11")!.ReplacedMemberTagIds);
        // A missing tag set is not taken as an empty one: the patch reads, but applying it throws.
        Assert.Throws<InvalidOperationException>(() =>
            WireBytes.FromBody<GameConfigStructurePatch<LogicExperienceInfo>>("02" + "120401" + "11")!.PatchContentDangerouslyInPlace(new LogicExperienceInfo()));
    }

    [Fact]
    public void A_patched_copy_shares_no_list_with_its_source_or_the_patch()
    {
        var original = new LogicStartingSettings { StartingCars = [LogicCarId.FromString("car1")!], LandingMenu = "Arcade" };
        var replacement = new LogicStartingSettings { StartingCars = [LogicCarId.FromString("car3")!], LandingMenu = "Garage" };
        // Tag 1 is StartingCars, the only member taken from the replacement, so LandingMenu stays
        // "Arcade".
        var patch = new GameConfigStructurePatch<LogicStartingSettings>(replacement, [1]);
        LogicStartingSettings copy = patch.CreatePatched(original, null);
        Assert.Equal([LogicCarId.FromString("car3")!], copy.StartingCars);
        Assert.Equal("Arcade", copy.LandingMenu);
        // Adding to the copy shows up any shared list: the replacement must still hold one car,
        // and the original must still hold car1 alone.
        copy.StartingCars.Add(LogicCarId.FromString("car5")!);
        Assert.Single(replacement.StartingCars);
        Assert.Equal([LogicCarId.FromString("car1")!], original.StartingCars);
    }
}
