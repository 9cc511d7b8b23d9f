/*
 * Checks player segments from sheet text to answer. Segment rows are written as CSV, turned into
 * PlayerSegmentInfo by Read, and asked whether a player matches. The player made by Player holds
 * 500 coins, and several bounds are chosen around that number. Other tests parse property keywords
 * directly with SheetCellParser, or check that bad keywords and bad segment references are refused
 * with a message that leads to the cause.
 */
using System.Text;
using Qv.Shared.Config;
using Qv.Shared.Config.Sheets;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Config;

public sealed class PlayerSegmentTests
{
    /// <summary>
    /// Unknown columns and surplus cells are errors, so a misspelt header in a test sheet fails
    /// instead of being ignored.
    /// </summary>
    private static readonly CsvParseOptions Options = new("TEMP", UnknownMemberHandling.Error, ExtraCellHandling.Error);

    private static PlayerModel Player(SharedGameConfig? config = null)
    {
        PlayerModel player = TestConfigs.NewPlayer(config);
        player.Inventory.GiveCoins(player, 500, "test", null);
        return player;
    }

    [Fact]
    public void Properties_read_balances_cars_purchases_and_times_from_the_player()
    {
        PlayerModel player = Player();
        player.Inventory.GiveCarParts(player, player.GameConfig, TestConfigs.Car(3), 5, "test");
        // The history is filled directly, so the spend total must be recomputed afterwards: 6 + 30
        // = 36.
        player.InApps.InAppPurchaseHistory!.Add(new InAppPurchaseEvent { ReferencePrice = F64.FromInt(6) });
        player.InApps.InAppPurchaseHistory!.Add(new InAppPurchaseEvent { ReferencePrice = F64.FromInt(30) });
        player.RecomputeTotalIapSpend();
        player.Stats.CreatedAt = player.CurrentTime - MetaDuration.FromDays(8);

        Assert.Equal(500, Value("Coins"));
        Assert.Equal(2, Value("IapsBoughts"));
        Assert.Equal(F64.FromInt(36), Value("TotalIapSpend"));
        Assert.Equal(true, Value("CarUnlocked/car1"));
        Assert.Equal(1, Value("CarLevel/car1"));
        // An entry holding only parts is not an unlocked car; a car without an entry is at level 0.
        Assert.Equal(false, Value("CarUnlocked/car3"));
        Assert.Equal(0, Value("CarLevel/car4"));
        Assert.Equal(false, Value("IsInCrew"));
        Assert.Equal(false, Value("BattlePassBought"));
        Assert.Equal(MetaDuration.FromDays(8), Value("AccountAge"));
        Assert.Equal(MetaDuration.Zero, Value("TimeSinceLastLogin"));
        Assert.Null(Value("LastKnownCountry"));

        // Parses the keyword and reads the player at the moment of the call, so the player must be
        // fully set up before the first check.
        object? Value(string keyword) => SheetCellParser.ParsePlayerPropertyId(keyword).GetValueForPlayer(player);
    }

    /// <summary>
    /// Properties and bounds are comma lists matched by position, and an empty place is an open
    /// bound. For Coins,Gems with minimum 100,1 the 500 coins pass, but 0 gems fall short of 1, so
    /// the segment fails. With ,0 on both sides coins are unbounded and gems must be exactly 0.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Bounds() => new()
    {
        { "lower bound is inclusive", "Coins", "500", "", true },
        { "upper bound is inclusive", "Coins", "", "500", true },
        { "below the lower bound", "Coins", "501", "", false },
        { "above the upper bound", "Coins", "", "499", false },
        { "both bounds open", "Coins", "", "", true },
        { "second property fails", "Coins,Gems", "100,1", "", false },
        { "first bound open, second set", "Coins,Gems", ",0", ",0", true },
        { "bool bound", "CarUnlocked/car1", "TRUE", "TRUE", true },
        { "duration bound", "AccountAge", "1.00:00:00", "", false },
        { "string value missing meets only open bounds", "LastKnownCountry", "CN", "", false },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_segment_holds_when_every_property_is_within_its_bounds(string name, string properties, string min, string max, bool expected)
    {
        _ = name;
        // The quotes keep a comma list inside one cell; without them its commas would start new
        // columns.
        List<PlayerSegmentInfo> segments = Read($"SegmentId,PropId,PropMin,PropMax\nseg,\"{properties}\",\"{min}\",\"{max}\"\n");
        Assert.Equal(expected, segments[0].MatchesPlayer(Player()));
    }

    /// <summary>
    /// With 500 coins the player is rich and not poor, so any holds and all does not. A segment
    /// without conditions holds for this player, while a name without a row counts as not matched.
    /// </summary>
    [Fact]
    public void Required_segments_need_any_one_or_all_of_those_named()
    {
        SharedGameConfig config = TestConfigs.Create();
        // The rows poor and rich stand above the rows that name them, because the reader refuses a
        // reference to a later row.
        foreach (PlayerSegmentInfo segment in Read(
            "SegmentId,PropId,PropMin,PropMax,RequireAnySegment,RequireAllSegments\n" +
            "rich,Coins,100,,,\n" +
            "poor,Coins,,10,,\n" +
            "any,,,,\"poor,rich\",\n" +
            "all,,,,,\"poor,rich\"\n" +
            "none_listed,,,,,\n"))
        {
            config.PlayerSegments.Add(segment);
        }
        // The sheet refuses a missing segment; a model still answers safely if one slips through.
        config.PlayerSegments.Add(new PlayerSegmentInfo
        {
            SegmentId = PlayerSegmentId.FromString("unknown"),
            PlayerCondition = new PlayerSegmentBasicCondition { RequireAnySegment = [PlayerSegmentId.FromString("nowhere")!] },
        });
        PlayerModel player = Player(config);

        Assert.True(In(player, "any"));
        Assert.False(In(player, "all"));
        Assert.True(In(player, "none_listed"));
        Assert.False(In(player, "unknown"));
        Assert.False(In(player, "not_a_row"));
    }

    /// <summary>
    /// On the left is the text used in a sheet, on the right the class it must give. The two can
    /// differ: IapsBoughts, with the final s, is the keyword of PlayerPropertyIdIapsBought.
    /// </summary>
    public static TheoryData<string, Type> Keywords() => new()
    {
        { "Coins", typeof(PlayerPropertyIdCoins) },
        { "Gems", typeof(PlayerPropertyIdGems) },
        { "RiftBolts", typeof(PlayerPropertyIdRiftBolts) },
        { "RiftTickets", typeof(PlayerPropertyIdRiftTickets) },
        { "IapsBoughts", typeof(PlayerPropertyIdIapsBought) },
        { "TotalIapSpend", typeof(PlayerPropertyIdTotalIapSpend) },
        { "BattlePassBought", typeof(PlayerPropertyIdBattlePassBought) },
        { "IsInCrew", typeof(PlayerPropertyIdIsInCrew) },
        { "CarUnlocked/car7", typeof(PlayerPropertyIdCarUnlocked) },
        { "CarLevel/car7", typeof(PlayerPropertyIdCarLevel) },
        { "AccountCreatedAt", typeof(PlayerPropertyAccountCreatedAt) },
        { "AccountAge", typeof(PlayerPropertyAccountAge) },
        { "TimeSinceLastLogin", typeof(PlayerPropertyTimeSinceLastLogin) },
        { "LastKnownCountry", typeof(PlayerPropertyLastKnownCountry) },
    };

    [Theory]
    [MemberData(nameof(Keywords))]
    public void Each_keyword_names_its_property(string text, Type expected)
    {
        PlayerPropertyId property = SheetCellParser.ParsePlayerPropertyId(text);
        Assert.IsType(expected, property);
        // The part after the slash must reach the property as a car key: car7 gives content number
        // 7.
        if (property is PlayerPropertyIdCarLevel level)
            Assert.Equal(LogicCarId.FromContentNumber(7), level.CarInfo!.KeyObject);
    }

    /// <summary>
    /// Keywords match exactly, case included. CarLevel needs a car after a slash, and Coins takes
    /// nothing after it.
    /// </summary>
    [Theory]
    [InlineData("IapsBought", "Invalid PlayerPropertyId in config: IapsBought")]
    [InlineData("coins", "Invalid PlayerPropertyId in config: coins")]
    [InlineData("CarLevel", "expected a car property like CarLevel/car7")]
    [InlineData("Coins/5", "expected Coins without anything after it")]
    public void Unknown_or_malformed_properties_are_refused(string text, string message)
    {
        Assert.StartsWith(message, Assert.Throws<FormatException>(() => SheetCellParser.ParsePlayerPropertyId(text)).Message);
    }

    /// <summary>
    /// Row numbers count the header as row 1, so the first data row is row 2. In the a, b, c sheet
    /// the first data row already names a later one, so the error is reported there and not at row
    /// 3.
    /// </summary>
    [Theory]
    [InlineData("SegmentId,PropId,PropMin\nseg,Coins,\"1,2\"\n", "Segments row 2: PropMin lists 2 bounds for 1 properties")]
    [InlineData("SegmentId,PropId,PropMax\nseg,BattlePassBought,yes\n", "Segments row 2: PropMax of PlayerPropertyIdBattlePassBought: expected TRUE or FALSE")]
    [InlineData("SegmentId,PropId\nseg,IapsBought\n", "Segments row 2, column 'PropId': Invalid PlayerPropertyId in config: IapsBought")]
    [InlineData("SegmentId,RequireAllSegments\na,b\nb,c\nc,a\n", "Segments row 2: Player segment a refers to other segment b that comes later in the sheet. An internal reference")]
    [InlineData("SegmentId,RequireAnySegment\nself,self\n", "Segments row 2: Player segment self refers to itself. An internal reference")]
    [InlineData("SegmentId,RequireAnySegment\nfirst,\nsecond,\"first,ghost\"\n", "Segments row 3: Player segment second refers to nonexistent segment ghost")]
    public void Sheet_rows_that_cannot_become_segments_are_refused_by_row(string sheet, string message)
    {
        Assert.StartsWith(message, Assert.Throws<ConfigSheetException>(() => Read(sheet)).Message);
    }

    private static bool In(PlayerModel player, string segment) => PlayerSegmentInfo.IsPlayerInSegment(player, PlayerSegmentId.FromString(segment)!);

    /// <summary>
    /// The name Segments given to the parser is the one that opens the expected error messages.
    /// </summary>
    private static List<PlayerSegmentInfo> Read(string csv) =>
        PlayerSegmentInfoSourceItem.ReadSheet(CsvSheetReader.Parse("Segments", Encoding.UTF8.GetBytes(csv)), Options, null);
}
