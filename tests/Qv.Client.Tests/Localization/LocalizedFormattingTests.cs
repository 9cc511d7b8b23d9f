/*
 * Pins the exact English strings that LocalizationManager produces for countdowns, remaining
 * times, placeholders, currency tags, prices and rewards. xUnit builds a new instance of the class
 * for each test case, so the constructor loads English into new Managers and Dispose releases them
 * afterwards. Tests call the manager directly, but the reward test first runs UseRewardConfig,
 * which stores a player with a small in-memory configuration where the name and picture lookups
 * can reach it. Logged errors are read through a LogCapture opened before the call that is
 * expected to log.
 */
using Qv.Client.Localization;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Localization;

public sealed class LocalizedFormattingTests : IDisposable
{
    readonly Managers _managers = new();
    /// <summary>
    /// The same object as _managers.Texts, so loading another language there would change the
    /// answers given here too.
    /// </summary>
    readonly LocalizationManager _english;

    public LocalizedFormattingTests()
    {
        _english = _managers.Texts;
        _english.LoadLanguage("English");
    }

    public void Dispose() => _managers.Dispose();

    /// <summary>
    /// A fixed instant, so that the distance between Now and Now + T(...) is exact whenever the
    /// tests run.
    /// </summary>
    static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Seconds are added separately because they may be fractional: T(seconds: 0.5) is half a
    /// second, while T(1, 3, 5) is 1 day, 3 hours and 5 minutes.
    /// </summary>
    static TimeSpan T(int days = 0, int hours = 0, int minutes = 0, double seconds = 0) =>
        new TimeSpan(days, hours, minutes, 0) + TimeSpan.FromSeconds(seconds);

    /// <summary>
    /// The clock starts at the largest unit that is not zero and keeps every smaller one with two
    /// digits. So 7230 seconds, two hours and 30 seconds, reads 02:00:30, and one day plus 303
    /// seconds reads 01:00:05:03 with its empty hours kept.
    /// </summary>
    [Theory]
    [InlineData(45, "45")]
    [InlineData(300, "05:00")]
    [InlineData(7230, "02:00:30")]
    [InlineData(86400 + 303, "01:00:05:03")]
    [InlineData(3661, "01:01:01")]
    [InlineData(3601, "01:00:01")]
    [InlineData(61, "01:01")]
    [InlineData(5, "05")]
    public void Countdown_clock(int seconds, string expected) =>
        Assert.Equal(expected, LocalizationManager.GetCountdownTimer(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Remaining_time_texts_in_their_styles()
    {
        // The full style skips the zero hours but writes zero minutes as "< 1 minutes", and it
        // ends with a space that belongs to the expected text.
        Assert.Equal("2 days < 1 minutes ", _english.GetFullLocalizedTimer(Now, Now + T(days: 2)));
        Assert.Equal("1 days 3 hours 5 minutes ", _english.GetFullLocalizedTimer(Now, Now + T(1, 3, 5)));
        // This style shows the largest unit only and cuts off the rest, so 3:59 is still 3 hours;
        // below one minute nothing is left to show.
        Assert.Equal("3 hours", _english.GetLocalizedTimer(Now, Now + T(hours: 3, minutes: 59)));
        Assert.Equal("", _english.GetLocalizedTimer(Now, Now + T(seconds: 59)));
        // The short style has a floor of one minute, which even an end time two hours in the past
        // gets.
        Assert.Equal("1m", _english.GetLocalizedTimerShort(Now, Now - T(hours: 2)));
        Assert.Equal("4d", _english.GetLocalizedTimerShort(Now, Now + T(4, 23)));

        Assert.Equal("59s", _english.GetLocalizedTimerWithTwoValues(T(seconds: 59)));
        // Half a second is cut down to 0s, not rounded up.
        Assert.Equal("0s", _english.GetLocalizedTimerWithTwoValues(T(seconds: 0.5)));
        // Two values means the largest unit and the next one, so the 3 minutes are dropped here.
        Assert.Equal("1d 2h", _english.GetLocalizedTimerWithTwoValues(T(1, 2, 3)));
        Assert.Equal("2m 7s", _english.GetLocalizedTimerWithTwoValues(Now, Now + T(minutes: 2, seconds: 7)));

        // Zeros below the largest unit are kept in this style, and an end time in the past counts
        // as zero rather than going negative.
        Assert.Equal("1d 0h 0m 9s", _english.GetLocalizedTimerWithAllValues(Now, Now + T(days: 1, seconds: 9)));
        Assert.Equal("3m 0s", _english.GetLocalizedTimerWithAllValues(Now, Now + T(minutes: 3)));
        Assert.Equal("0s", _english.GetLocalizedTimerWithAllValues(Now, Now - T(minutes: 3)));
    }

    [Fact]
    public void Default_rule_picks_the_style_by_total_hours()
    {
        // Both limits belong to the finer style: exactly 24 hours still reads in hours and
        // minutes, and exactly 1 hour in minutes and seconds as 60m 0s. One minute past the hour
        // switches to 1h 1m, and 53 hours shows whole days only.
        Assert.Equal("24h 0m", _english.GetLocalizedTimerUsingDefaultRule(T(hours: 24)));
        Assert.Equal("2 days", _english.GetLocalizedTimerUsingDefaultRule(T(2, 5)));
        Assert.Equal("60m 0s", _english.GetLocalizedTimerUsingDefaultRule(T(hours: 1)));
        Assert.Equal("1h 1m", _english.GetLocalizedTimerUsingDefaultRule(T(hours: 1, minutes: 1)));
        // 49.9 hours is 2 days and 1.9 hours, and the fraction of the hour is cut off.
        Assert.Equal("2d 1h", _english.GetLocalizedTimerInDaysAndHours(TimeSpan.FromHours(49.9)));
    }

    [Fact]
    public void Placeholders_are_filled_and_optionally_looked_up()
    {
        Assert.Equal("Free", _english.GetFormattedString("{0}", "free", tryLocalizeParameters: true));
        Assert.Equal("free", _english.GetFormattedString("{0}", "free", tryLocalizeParameters: false));
        // With lookup on, a parameter that has no text comes back as its lower-cased key. Names
        // typed by players therefore need tryLocalizeParameters set to false to keep their
        // capitals.
        Assert.Equal("playername", _english.GetFormattedString("{0}", "PlayerName", tryLocalizeParameters: true));
        // The first argument is a key: "free" becomes "Free" first, and only then is "Free"
        // replaced in the result.
        Assert.Equal("Free!", _english.GetStringAndReplaceOccurences("free", "Free", "Free!"));
        // The input holds a backslash followed by the letter n, four characters in all, and the
        // pair becomes one real line break.
        Assert.Equal("a\nb", LocalizationManager.FixLinebreaks("a\\nb"));
        Assert.Equal("", LocalizationManager.FixLinebreaks(null));
        Assert.Equal("<sprite=0>", LocalizationManager.GetCurrencySpriteText(CurrencySpriteIndex.Gem));
        Assert.Equal("", LocalizationManager.GetCurrencySpriteText(CurrencySpriteIndex.None));
    }

    [Fact]
    public void Currency_tags_reward_nouns_and_mode_titles()
    {
        // Reward types and shop currencies have separate overloads with their own mappings. In
        // both, a kind without a picture gives an empty string, not a tag.
        Assert.Equal("<sprite=3>", LocalizationManager.GetCurrencySpriteText(LogicRewardType.RiftTickets));
        Assert.Equal("<sprite=8>", LocalizationManager.GetCurrencySpriteText(LogicRewardType.BattlePassExperience));
        Assert.Equal("", LocalizationManager.GetCurrencySpriteText(LogicRewardType.MissionKeys));
        Assert.Equal("<sprite=4>", LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Tickets));
        Assert.Equal("", LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Ad));

        Assert.Equal("event tickets", _english.GetTranslatedRewardString(LogicRewardType.RiftTickets));
        Assert.Equal("tokens", _english.GetTranslatedRewardString(LogicRewardType.BattlePassExperience));
        // Opened just before the failing lookup; comparing the whole list demands exactly one
        // error.
        using var log = new LogCapture();
        Assert.Equal("", _english.GetTranslatedRewardString(LogicRewardType.EmblemFrame));
        Assert.Equal(new[] { "Couldn't get TranslatedRewardString for reward type EmblemFrame" }, log.Errors);

        Assert.Equal("King of the Hill", _english.GetLocalizedGameModeName(LogicGameMode.KOTH));
        Assert.Equal("-", _english.GetLocalizedGameModeName(LogicGameMode.None));
        // A static call that is given no table, yet it answers in the language loaded by the
        // constructor.
        Assert.Equal("Rocket Roller", LocalizationManager.GetLocalizedCarName(LogicCarId.FromContentNumber(3)));
        Assert.Equal("01:01", LocalizationManager.GetCountdownTimer(MetaDuration.FromSeconds(61)));
    }

    /// <summary>
    /// Overrides only the libraries that the reward test reads. Name holds a text key, not a
    /// display name: car3_name is what becomes "Rocket Roller" in English.
    /// </summary>
    sealed class RewardConfig : SharedGameConfig
    {
        static readonly GameConfigLibrary<LogicCarId, LogicCarInfo> Cars = new(new[]
        {
            new LogicCarInfo { Id = LogicCarId.FromContentNumber(3), Name = "car3_name" },
            new LogicCarInfo { Id = LogicCarId.FromContentNumber(12), Name = "car12_name" },
        });

        static readonly GameConfigLibrary<LogicHelmetId, LogicHelmetInfo> Helmets = new(new[]
        {
            new LogicHelmetInfo { Id = LogicHelmetId.FromContentNumber(40), Name = "helmet40_name" },
        });

        /// <summary>
        /// The box id "rare" differs from its picture id "rare_box" on purpose of the lookup: the
        /// picture is found by BoxSprite, not by the box id.
        /// </summary>
        static readonly GameConfigLibrary<LogicGachaBoxId, LogicGachaBoxInfo> Boxes = new(new[]
        {
            new LogicGachaBoxInfo { Id = LogicGachaBoxId.FromString("rare"), BoxSprite = "rare_box" },
        });

        public override GameConfigLibrary<LogicCarId, LogicCarInfo> CarData => Cars;

        public override GameConfigLibrary<LogicHelmetId, LogicHelmetInfo> HelmetData => Helmets;

        public override GameConfigLibrary<LogicGachaBoxId, LogicGachaBoxInfo> GachaBoxes => Boxes;
    }

    /// <summary>
    /// The reward methods receive only a reward and a type, so they must find car, helmet and box
    /// records through the current player. Call this before them; the player has to be initialised
    /// with the configuration before UserStateManager gets it.
    /// </summary>
    void UseRewardConfig()
    {
        GlobalOptions.Install();
        var player = new Qv.Shared.Model.PlayerModel();
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000), new RewardConfig(), EntityId.FromRaw(9), "车手", 1);
        _managers.Add<Qv.Client.App.UserStateManager>().PlayerModel = player;
    }

    /// <summary>
    /// Each row carries a Price of 6, but only RealWorldCurrency shows it; gems, coins and bolts
    /// show Cost followed by their sprite. Free ignores both numbers, and Tickets gives no price
    /// text even with a cost of 3.
    /// </summary>
    [Theory]
    [InlineData(InAppCurrencyType.Gems, 120, "120<sprite=0>")]
    [InlineData(InAppCurrencyType.Coins, 5, "5<sprite=1>")]
    [InlineData(InAppCurrencyType.RiftBolts, 30, "30<sprite=6>")]
    [InlineData(InAppCurrencyType.Free, 0, "Free")]
    [InlineData(InAppCurrencyType.Tickets, 3, "")]
    [InlineData(InAppCurrencyType.RealWorldCurrency, 0, "¥6.00")]
    public void Prices_show_their_amount_and_currency(InAppCurrencyType currency, int cost, string expected) =>
        Assert.Equal(expected, _english.GetCurrencySpriteAndPriceText(new InAppProductInfo { InAppCurrencyType = currency, Cost = cost, Price = F64.FromInt(6) }));

    [Fact]
    public void Rewards_read_as_their_kind_with_names_from_the_configuration()
    {
        UseRewardConfig();
        // Several kinds are filled in at once, so each call below proves that the requested type,
        // not the first filled field, decides the text.
        var reward = new RewardData
        {
            RewardId = RewardId.FromString("mixed"),
            Coins = 150,
            Cars = [LogicCarId.FromContentNumber(3)],
            Helmets = [LogicHelmetId.FromContentNumber(40)],
            CarParts = [new Qv.Shared.Model.LogicCarPartsInfo { CarId = LogicCarId.FromContentNumber(12), NumParts = 5 }],
            GameMode = LogicGameMode.Classic2P,
        };
        Assert.Equal("150 coins", _english.GetRewardLocalization(reward, LogicRewardType.Coins));
        Assert.Equal("Rocket Roller", _english.GetRewardLocalization(reward, LogicRewardType.Car));
        Assert.Equal("Astro Bubble", _english.GetRewardLocalization(reward, LogicRewardType.Helmet));
        // The text joins NumParts with the name of the car the parts belong to, car 12, not car 3
        // from the Cars list.
        Assert.Equal("5x Snowplow Sam", _english.GetRewardLocalization(reward, LogicRewardType.CarParts));
        // Reward popups call the two-player mode by its own title.
        Assert.Equal(_english.GetString("classic_2p_title"), _english.GetRewardLocalization(reward, LogicRewardType.GameMode));
        // Without this check the line above would also hold if both methods used one and the same
        // title.
        Assert.NotEqual(_english.GetLocalizedGameModeName(LogicGameMode.Classic2P), _english.GetRewardLocalization(reward, LogicRewardType.GameMode));

        using var log = new LogCapture();
        Assert.Equal("", _english.GetRewardLocalization(reward, LogicRewardType.EmblemFrame));
        Assert.Equal(new[] { "Couldn't get localization for reward mixed" }, log.Errors);

        // A car-parts reward for car 12 shows car 12's thumbnail; a gacha box its configured picture.
        Qv.Client.Content.ResourceManagerMono registry = _managers.Registry;
        Assert.Same(registry.GetBlueCarThumb(12), registry.GetRewardSprite(reward, LogicRewardType.CarParts));
        // The picture is reached in two steps: box id "rare" leads to BoxSprite "rare_box" in the
        // configuration, which must equal an iconId in this list.
        var pictures = new Qv.Client.Content.RegistryAssets { gachaBoxSprites = [new() { iconId = "rare_box", sprite = new Qv.Engine.Rendering.Sprite() }] };
        registry.RegistryAssets = pictures;
        var box = new RewardData { GachaBoxIds = [LogicGachaBoxId.FromString("rare")!] };
        Assert.Same(pictures.gachaBoxSprites[0].sprite, registry.GetRewardSprite(box, LogicRewardType.GachaBox));
        Assert.Null(registry.GetRewardSprite(reward, LogicRewardType.GameMode));
        // The capture still holds the EmblemFrame error from above, so only the last entry is
        // compared.
        Assert.Equal("Couldn't get sprite for game mode reward Classic2P", log.Errors[^1]);
    }
}
