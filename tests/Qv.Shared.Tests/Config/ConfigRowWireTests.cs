/*
 * Pins the byte form of configuration rows and settings as hex text, and the values that come back
 * when members are missing, reordered or unknown. Library and settings entries are filled,
 * written, read and written again through generic helpers called by reflection, since the row type
 * is known only at run time. The fixed-form tests use two shapes: Block and FromBlock handle a row
 * inside a one-row table, while WireBytes.Body and FromBody handle a value led by its presence
 * byte. The last test sends a whole filled configuration through an archive and the importer and
 * follows its references.
 */
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Serialization;

namespace Qv.Shared.Tests.Config;

/// <summary>The member tables of the configuration rows: fixed byte forms, defaults and a full round trip of every entry.</summary>
public class ConfigRowWireTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so this call runs before each one and has to
    /// bear repeating.
    /// </summary>
    public ConfigRowWireTests() => GlobalOptions.Install();

    /// <summary>
    /// Yields member names, by which the theory looks each entry up again. Other entry kinds are
    /// left out because the round trip only knows how to write a one-row table or a settings
    /// object.
    /// </summary>
    public static TheoryData<string> LibraryAndSettingsEntries()
    {
        var data = new TheoryData<string>();
        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
        {
            if (entry.Kind is ConfigEntryKind.Library or ConfigEntryKind.Settings)
                data.Add(entry.MemberName);
        }
        return data;
    }

    /// <summary>
    /// Compares two writes instead of two objects: row to bytes, bytes to a new row, new row to
    /// bytes. A member dropped by both writes would still match, so the length check backs this up:
    /// a written member costs at least a wire type byte and a tag byte, so a row with 5 tagged
    /// members must take more than 10 bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(LibraryAndSettingsEntries))]
    public void A_row_with_every_member_set_round_trips_byte_for_byte(string member)
    {
        ConfigEntry entry = SharedGameConfigEntries.TryGetByMember(member)!;
        Type rowType = entry.RowType;
        object row = RowFiller.Fill(rowType, 1);
        // A library row travels as a table of one and settings as a single object, so the read
        // below has to take the same branch as this write.
        byte[] first = entry.Kind == ConfigEntryKind.Library ? Table(rowType, row) : Settings(rowType, row);
        byte[] second = entry.Kind == ConfigEntryKind.Library
            ? Table(rowType, ReadTable(rowType, first))
            : Settings(rowType, ReadSettings(rowType, first));
        Assert.Equal(WireBytes.Hex(first), WireBytes.Hex(second));
        // Every tagged member is on the wire, not only the ones a default row would carry.
        Assert.True(first.Length > 2 * RowFiller.TaggedMembers(rowType).Count(), $"{rowType.Name} wrote only {first.Length} bytes");
    }

    /// <summary>
    /// Closes TableOf over the run-time row type. Invoke wraps what the helper throws, so a failure
    /// inside it, here or in the three wrappers below, surfaces as a TargetInvocationException with
    /// the real error as its inner exception.
    /// </summary>
    private static byte[] Table(Type rowType, object row) =>
        (byte[])Generic(nameof(TableOf), rowType).Invoke(null, [row])!;

    private static object ReadTable(Type rowType, byte[] bytes) =>
        Generic(nameof(FirstRowOf), rowType).Invoke(null, [bytes])!;

    private static byte[] Settings(Type rowType, object row) =>
        (byte[])Generic(nameof(ObjectOf), rowType).Invoke(null, [row])!;

    private static object ReadSettings(Type rowType, byte[] bytes) =>
        Generic(nameof(ReadObject), rowType).Invoke(null, [bytes])!;

    /// <summary>
    /// Finds a helper by name among the private static methods. Making a helper public makes the
    /// lookup return null, and giving it an overload makes the lookup ambiguous, and both show only
    /// at run time.
    /// </summary>
    private static System.Reflection.MethodInfo Generic(string name, Type type) =>
        typeof(ConfigRowWireTests).GetMethod(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MakeGenericMethod(type);

    private static byte[] TableOf<T>(T row) => MetaSerialization.SerializeTable(new List<T> { row });
    /// <summary>
    /// A table of no rows or of several fails here instead of passing on its first row.
    /// </summary>
    private static T FirstRowOf<T>(byte[] bytes) => Assert.Single(MetaSerialization.DeserializeTable<T>(bytes)!);
    private static byte[] ObjectOf<T>(T row) => MetaSerialization.SerializeObject(row);
    private static T ReadObject<T>(byte[] bytes) => MetaSerialization.DeserializeObject<T>(bytes);

    /// <summary>The member block of one row, as a library table holds it.</summary>
    private static string Block<T>(T row) => WireBytes.Hex(MetaSerialization.SerializeTable(new List<T> { row }).AsSpan(2));

    /// <summary>
    /// Puts back the two bytes that Block cuts off: 14 opens a table and 02 is its row count, as
    /// integers are zigzag coded (1 becomes 2, -1 becomes 1). Spaces in the hex only help the eye
    /// and are stripped. The text must still end with 11, which closes the member block.
    /// </summary>
    private static T FromBlock<T>(string hex) => Assert.Single(MetaSerialization.DeserializeTable<T>(WireBytes.Parse("1402" + hex.Replace(" ", "", StringComparison.Ordinal)))!);

    /// <summary>
    /// A member is a wire type, a tag and a value. After the presence byte 02, the bytes 02 02 06
    /// read as integer, tag 1, value 3, and 02 04 0A as integer, tag 2, value 5. Larger numbers
    /// spill over seven bits: 100 becomes 200, written C8 01, and 199 becomes 398, written 8E 03.
    /// </summary>
    [Fact]
    public void Key_classes_have_their_fixed_presence_forms()
    {
        Assert.Equal("0202020602040A11", WireBytes.Body(new LogicUpgradeLevel(LogicRarity.Epic, 5)));
        Assert.Equal("020202C80102048E0311", WireBytes.Body(new LogicTrophyRange(100, 199)));
        // The bytes name no type, so equal members at equal tags give the same text as for
        // LogicTrophyRange.
        Assert.Equal("020202C80102048E0311", WireBytes.Body(new LogicTrophyLimits(100, 199)));
    }

    [Fact]
    public void A_colour_is_a_bare_member_block_and_a_missing_channel_reads_as_zero()
    {
        var color = new LogicColor(255, 128, 0, 255);
        Assert.Equal("0202FE03020480020206000208FE0311", WireBytes.Body(color));
        // Tags 1 to 3 carry 255, 128 and 0. Tag 4 is left out, so the fourth channel comes back as
        // 0 and not as the 255 used above.
        Assert.Equal(new LogicColor(255, 128, 0, 0), WireBytes.FromBody<LogicColor>("0202FE03020480020206 00 11"));
    }

    [Fact]
    public void A_score_limited_row_writes_its_base_members_at_tags_100_to_102()
    {
        var row = new LogicZaveVodezeEventRewardInfo
        {
            Id = LogicScoreLimitedRewardId.FromString("r1"),
            RequiredScore = 5,
            Reward = MetaRef<RewardData>.FromKey(RewardId.FromString("gold")!),
        };
        // Tags 100, 101 and 102 take two bytes each: C8 01, CA 01 and CC 01. Texts are led by
        // their length, 04 for the 2 bytes of r1 and 08 for the 4 bytes of gold. The reference
        // travels as its key alone, in the same 0C form as Id.
        Assert.Equal("0CC801" + "047231" + "02CA01" + "0A" + "0CCC01" + "08676F6C64" + "11", Block(row));
    }

    [Fact]
    public void A_derived_score_row_reads_in_any_member_order_and_its_base_reader_skips_the_derived_tags()
    {
        LogicZaveVodezeEvolutionData row = RowFiller.Fill<LogicZaveVodezeEvolutionData>();
        string ascending = Block(row);
        // Members 100 to 102 first, then 1 to 8: the same row.
        string baseMembers = ascending[ascending.IndexOf("0CC801", StringComparison.Ordinal)..^2];
        // Block writes the row's own tags before the base ones, so the cut at 0CC801, which is tag
        // 100, parts them. The ^2 above dropped the closing 11, two hex digits, and a single 11
        // goes back on after the swapped halves.
        string ownMembers = ascending[..ascending.IndexOf("0CC801", StringComparison.Ordinal)];
        LogicZaveVodezeEvolutionData reordered = FromBlock<LogicZaveVodezeEvolutionData>(baseMembers + ownMembers + "11");
        Assert.Equal(ascending, Block(reordered));

        // FromBody expects the presence byte that a table row does not have, hence the added 02.
        // The base type does not know tags 1 to 8 and has to step over them to reach tag 100.
        LogicScoreLimitedRewardInfo asBase = WireBytes.FromBody<LogicScoreLimitedRewardInfo>("02" + ascending);
        Assert.Equal(row.Id, asBase.Id);
        Assert.Equal(row.RequiredScore, asBase.RequiredScore);
        Assert.Equal(row.Reward, asBase.Reward);
    }

    [Fact]
    public void General_settings_carry_platform_lists_unchecked_and_an_empty_block_reads_as_defaults()
    {
        var settings = new LogicGeneralSettings { UseSimplifiedRateUsPlatforms = [LogicSettingsPlatform.Android, LogicSettingsPlatform.iOS] };
        // 12 0A is a list at tag 5 and 04 its count of 2. The element wire type 02 is written
        // once, then come the enum values 0 and 1.
        Assert.Contains("120A04020002", WireBytes.Body(settings), StringComparison.Ordinal);

        var unknown = new LogicGeneralSettings { UseSimplifiedRateUsPlatforms = [(LogicSettingsPlatform)7] };
        // The reader hands back the number it was sent, so code that uses these lists can meet a
        // platform value it does not know.
        Assert.Equal((LogicSettingsPlatform)7, Assert.Single(WireBytes.FromBody<LogicGeneralSettings>(WireBytes.Body(unknown)).UseSimplifiedRateUsPlatforms!));

        // 02 11 is a present object without members, which differs from a null object. Nullable
        // members then stay null, and the rest keep their default values.
        LogicGeneralSettings empty = WireBytes.FromBody<LogicGeneralSettings>("0211");
        Assert.Null(empty.UseSimplifiedRateUsPlatforms);
        Assert.Null(empty.EnableGameObjectTags);
        Assert.Equal(LogicGameTheme.Default, empty.GameTheme);
        Assert.False(empty.RentACarEnabled);
    }

    [Fact]
    public void End_screen_options_tell_no_option_from_option_zero()
    {
        // Tip is option value 0, so a plain integer could not tell it from no choice. Wire type 15
        // therefore puts a presence byte before the value: 15 04 02 00 is tag 2 holding 0, while
        // 15 06 00 is tag 3 holding nothing.
        var row = new LogicEndScreenFlow { Ordinal = 1, WinOption = LogicEndScreenFlow.Option.Tip };
        // Ordinal 1; WinOption present with 0; LoseOption, PrimaryDefault, SecondaryDefault absent; no segment.
        Assert.Equal("020202" + "15040200" + "150600" + "150800" + "150A00" + "0C0C01" + "11", Block(row));
        LogicEndScreenFlow read = FromBlock<LogicEndScreenFlow>(Block(row));
        Assert.Equal(LogicEndScreenFlow.Option.Tip, read.WinOption);
        Assert.Null(read.LoseOption);

        // Only the ordinal is sent, 04 for 2. The absent option tags have to read as null and not
        // as option 0.
        LogicEndScreenFlow bare = FromBlock<LogicEndScreenFlow>("02020411");
        Assert.Equal(2, bare.Ordinal);
        Assert.Null(bare.WinOption);
        Assert.Null(bare.SecondaryDefault);
    }

    [Fact]
    public void A_game_mode_row_without_a_button_size_reads_big_and_none_travels_as_minus_one()
    {
        // The hex holds tag 1 alone, so the size comes from the row's own default.
        Assert.Equal(LogicPreferredGameModeButtonSize.Big, FromBlock<LogicGameModeInfo>("02020211").PreferredButtonSize);
        var none = new LogicGameModeInfo { GameMode = LogicGameMode.Classic1P, PreferredButtonSize = LogicPreferredGameModeButtonSize.None };
        // 02 10 01 is an integer at tag 8 with the zigzag form of -1. None has to be written out,
        // because a missing tag would read back as Big.
        Assert.Contains("021001", Block(none), StringComparison.Ordinal);
        Assert.Equal(LogicPreferredGameModeButtonSize.None, FromBlock<LogicGameModeInfo>(Block(none)).PreferredButtonSize);
    }

    [Fact]
    public void A_reward_row_with_only_its_key_keeps_its_constructor_lists_and_no_game_mode()
    {
        // The lists are made when the row is constructed, before members are read, so an absent
        // tag leaves them empty and not null.
        RewardData row = FromBlock<RewardData>("0C02" + "0861626364" + "11");
        Assert.Equal(RewardId.FromString("abcd"), row.RewardId);
        Assert.Empty(row.Cars!);
        Assert.Empty(row.CarParts!);
        Assert.Empty(row.GachaBoxIds!);
        Assert.Equal(LogicGameMode.None, row.GameMode);

        var nullCars = new RewardData { RewardId = RewardId.FromString("x"), Cars = null };
        // 12 16 01 is a list at tag 11 with count -1, the form of a null list. It must overwrite
        // the constructor's empty list on reading, so null and absent mean different things.
        Assert.Contains("121601", Block(nullCars), StringComparison.Ordinal);
        Assert.Null(FromBlock<RewardData>(Block(nullCars)).Cars);
    }

    [Fact]
    public void Two_part_keys_travel_in_their_presence_form()
    {
        // The first part sits at tag 1 and the second at tag 2: Gems is 1, written 02, and Rare is
        // 2, written 04. Each part keeps its own wire form, so the text id below uses 0C and the
        // number 02.
        Assert.Equal("0202020202040411", WireBytes.Body(new TupleKey<InAppCurrencyType, LogicRarity>(InAppCurrencyType.Gems, LogicRarity.Rare)));
        Assert.Equal(new TupleKey<LogicShopGeneratorId, int>(LogicShopGeneratorId.FromString("g")!, 3),
            WireBytes.FromBody<TupleKey<LogicShopGeneratorId, int>>("02" + "0C02" + "0267" + "020406" + "11"));
    }

    [Fact]
    public void Rows_whose_constructors_fill_members_keep_them_when_the_tag_is_absent()
    {
        LogicGenericOfferInfo offer = FromBlock<LogicGenericOfferInfo>("0C02" + "026F" + "11");
        Assert.NotNull(offer.SortOrder);
        Assert.Empty(offer.SortOrder);
        // An explicit null, count -1 at tag 13 (1A), wins over the list that the constructor made.
        Assert.Null(FromBlock<LogicGenericOfferInfo>("0C02026F" + "121A01" + "11").SortOrder);

        // The rule covers an enum member as well as lists, and the last line shows it for a
        // settings object with no members at all.
        Assert.Equal(LogicCharacterType.GiftGiver, FromBlock<LogicContextualTriggerInfo>("0C02" + "0274" + "11").CharacterType);
        Assert.Empty(FromBlock<LogicGachaBoxInfo>("0C02" + "0262" + "11").RewardIds);
        Assert.Empty(FromBlock<LogicQuestCarFilter>("020202" + "11").InvalidCarIds);
        Assert.Empty(WireBytes.FromBody<LogicGuildQuestSettings>("0211").GachaBoxIds);
    }

    [Fact]
    public void Activation_kinds_carry_their_type_codes_and_an_unknown_code_is_named()
    {
        var offer = new ShopOfferInfo
        {
            OfferId = ShopOfferId.FromString("o"),
            ActivableParams = new MetaActivableParams { Lifetime = new MetaActivableLifetimeSpecScheduleBased(), Cooldown = new MetaActivableCooldownSpecFixed() },
        };
        // An abstract member writes a type code after its tag, from which the reader picks the
        // class to build.
        string block = Block(offer);
        Assert.Contains("0E08" + "04" + "11", block, StringComparison.Ordinal); // tag 4: code 2, no members
        Assert.Equal(Block(offer), Block(FromBlock<ShopOfferInfo>(block)));
        Assert.Contains("0F0C00", Block(new ShopOfferInfo { OfferId = ShopOfferId.FromString("o") }), StringComparison.Ordinal); // tag 6 absent

        // CE 01 is tag 103 and 0E is code 7. An unknown tag can be skipped, but an unknown type
        // code under a known tag stops the read.
        var error = Assert.Throws<MetaUnknownDerivedTypeDeserializationException>(() => FromBlock<PlayerSegmentInfo>("0ECE01" + "0E" + "11"));
        Assert.Equal("Unknown derived type of PlayerCondition: 7;", error.Message);
    }

    [Fact]
    public void A_tip_link_is_optional_and_crew_and_member_quests_share_one_form()
    {
        var tip = new LogicTips { TextId = "t", Condition = [LogicTips.TipCondition.Win], Link = LogicTips.DeepLink.Shop };
        // Shop is value 0, so the presence byte 02 before the 00 is what sets this link apart from
        // none.
        Assert.EndsWith("1506" + "0200" + "11", Block(tip), StringComparison.Ordinal);
        Assert.Null(FromBlock<LogicTips>("0C02" + "0274" + "11").Link);

        // Equal blocks mean that both classes use the same tags and wire types, so a tag changed
        // in one has to change in the other.
        var crew = new LogicGuildQuestInfo { Id = LogicGuildQuestInfoId.FromString("q"), Type = QuestType.GuildQuest, Slot = 2, ProPass = true };
        var member = new LogicGuildMemberQuestInfo { Id = LogicGuildMemberQuestInfoId.FromString("q"), Type = QuestType.GuildQuest, Slot = 2, ProPass = true };
        Assert.Equal(Block(crew), Block(member));
    }

    [Fact]
    public void Every_reference_of_every_library_resolves_against_an_imported_configuration()
    {
        // One filled row per library, every reference pointing at the row of its target library.
        var config = new SharedGameConfig();
        // Keyed by row type because a reference names its target only through its type argument.
        // Two libraries with the same row type would overwrite each other here.
        var rowByType = new Dictionary<Type, object>();
        int seed = 1;
        foreach (ConfigEntry entry in SharedGameConfigEntries.All.Where(e => e.Kind == ConfigEntryKind.Library))
        {
            object row = RowFiller.Fill(entry.RowType, seed++);
            rowByType[entry.RowType] = row;
            System.Reflection.PropertyInfo property = typeof(SharedGameConfig).GetProperty(entry.MemberName)!;
            // Starts from an empty library and adds the row through the non-public Add, found by
            // name, so renaming that method breaks this test only when it runs.
            object library = Activator.CreateInstance(property.PropertyType, [Array.CreateInstance(entry.RowType, 0)])!;
            property.PropertyType.GetMethod("Add", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(library, [row]);
            property.SetValue(config, library);
        }
        object KeyOf(object row) => row.GetType().GetProperty("ConfigKey")!.GetValue(row)!;
        // Builds a reference of the same closed type that holds the key of its target library's
        // one row. A target type without a library row fails here with a KeyNotFoundException.
        object Retarget(object reference) =>
            reference.GetType().GetMethod("FromKey")!.Invoke(null, [KeyOf(rowByType[reference.GetType().GetGenericArguments()[0]])])!;
        // Has to wait until rowByType is complete, since a row may refer to a library that is
        // filled after its own.
        foreach (object row in rowByType.Values)
            ReferenceWalker.Rewrite(row, Retarget);
        foreach (ConfigEntry entry in SharedGameConfigEntries.All.Where(e => e.Kind == ConfigEntryKind.Settings))
        {
            // No reference is retargeted at a settings object, so settings can be filled and
            // rewritten in one pass.
            object settings = RowFiller.Fill(entry.RowType, seed++);
            ReferenceWalker.Rewrite(settings, Retarget);
            typeof(SharedGameConfig).GetProperty(entry.MemberName)!.SetValue(config, settings);
        }

        // Written by hand as text. The default language has to name a row of the languages sheet,
        // so the two must be changed together.
        var entries = new List<ConfigArchiveEntry>
        {
            ConfigArchiveEntry.FromBlob("Languages.csv", "LanguageId,DisplayName\nEnglish,English\n"u8.ToArray()),
            ConfigArchiveEntry.FromBlob("LanguageGlobal.csv", "Member,Value\nDefaultLanguage,English\n"u8.ToArray()),
            ConfigArchiveEntry.FromBlob("Missions.json", "{}"u8.ToArray()),
        };
        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
        {
            // An entry that encodes to null adds nothing to the archive.
            if (entry.Encode(config) is { } content)
                entries.Add(ConfigArchiveEntry.FromBlob(entry.EntryName, content));
        }
        SharedGameConfig imported = SharedGameConfigImporter.Import(ConfigArchive.FromEntries(Qv.Shared.Values.MetaTime.Epoch, entries));

        // Counted so that a walk which finds no references cannot let the test pass.
        int resolved = 0;
        foreach (ConfigEntry entry in SharedGameConfigEntries.All.Where(e => e.Kind is ConfigEntryKind.Library or ConfigEntryKind.Settings))
        {
            // A library is read through its Values and a settings object counts as a single row,
            // so one loop checks both.
            object member = typeof(SharedGameConfig).GetProperty(entry.MemberName)!.GetValue(imported)!;
            IEnumerable<object> rows = entry.Kind == ConfigEntryKind.Library
                ? ((System.Collections.IEnumerable)member.GetType().GetProperty("Values")!.GetValue(member)!).Cast<object>()
                : [member];
            foreach (object reference in rows.SelectMany(ReferenceWalker.All))
            {
                object? target = reference.GetType().GetProperty("MaybeRef")!.GetValue(reference);
                Assert.True(target is not null, $"{entry.MemberName}: a reference to {reference} of {reference.GetType().GetGenericArguments()[0].Name} is unresolved");
                // Being bound is not enough: the row found must carry the very key the reference
                // asked for.
                Assert.Equal(reference.GetType().GetProperty("KeyObject")!.GetValue(reference), KeyOf(target!));
                resolved++;
            }
        }
        // Cars, products, rewards, segments, offers, appearances, distributions, generators, chances, languages.
        Assert.True(resolved > 30, $"only {resolved} references were checked");
    }
}
