using Qv.Client.Localization;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Localization;

[Collection(nameof(Managers))]
public sealed class LocalizedFormattingTests : IDisposable
{
    readonly Managers _managers = new();
    readonly LocalizationManager _english;

    public LocalizedFormattingTests()
    {
        _english = _managers.Texts;
        _english.LoadLanguage("English");
    }

    public void Dispose() => _managers.Dispose();

    static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    static TimeSpan T(int days = 0, int hours = 0, int minutes = 0, double seconds = 0) =>
        new TimeSpan(days, hours, minutes, 0) + TimeSpan.FromSeconds(seconds);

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
        Assert.Equal("2 days < 1 minutes ", _english.GetFullLocalizedTimer(Now, Now + T(days: 2)));
        Assert.Equal("1 days 3 hours 5 minutes ", _english.GetFullLocalizedTimer(Now, Now + T(1, 3, 5)));
        Assert.Equal("3 hours", _english.GetLocalizedTimer(Now, Now + T(hours: 3, minutes: 59)));
        Assert.Equal("", _english.GetLocalizedTimer(Now, Now + T(seconds: 59)));
        Assert.Equal("1m", _english.GetLocalizedTimerShort(Now, Now - T(hours: 2)));
        Assert.Equal("4d", _english.GetLocalizedTimerShort(Now, Now + T(4, 23)));

        Assert.Equal("59s", _english.GetLocalizedTimerWithTwoValues(T(seconds: 59)));
        Assert.Equal("0s", _english.GetLocalizedTimerWithTwoValues(T(seconds: 0.5)));
        Assert.Equal("1d 2h", _english.GetLocalizedTimerWithTwoValues(T(1, 2, 3)));
        Assert.Equal("2m 7s", _english.GetLocalizedTimerWithTwoValues(Now, Now + T(minutes: 2, seconds: 7)));

        Assert.Equal("1d 0h 0m 9s", _english.GetLocalizedTimerWithAllValues(Now, Now + T(days: 1, seconds: 9)));
        Assert.Equal("3m 0s", _english.GetLocalizedTimerWithAllValues(Now, Now + T(minutes: 3)));
        Assert.Equal("0s", _english.GetLocalizedTimerWithAllValues(Now, Now - T(minutes: 3)));
    }

    [Fact]
    public void Default_rule_picks_the_style_by_total_hours()
    {
        Assert.Equal("24h 0m", _english.GetLocalizedTimerUsingDefaultRule(T(hours: 24)));
        Assert.Equal("2 days", _english.GetLocalizedTimerUsingDefaultRule(T(2, 5)));
        Assert.Equal("60m 0s", _english.GetLocalizedTimerUsingDefaultRule(T(hours: 1)));
        Assert.Equal("1h 1m", _english.GetLocalizedTimerUsingDefaultRule(T(hours: 1, minutes: 1)));
        Assert.Equal("2d 1h", _english.GetLocalizedTimerInDaysAndHours(TimeSpan.FromHours(49.9)));
    }

    [Fact]
    public void Placeholders_are_filled_and_optionally_looked_up()
    {
        Assert.Equal("Free", _english.GetFormattedString("{0}", "free", tryLocalizeParameters: true));
        Assert.Equal("free", _english.GetFormattedString("{0}", "free", tryLocalizeParameters: false));
        Assert.Equal("playername", _english.GetFormattedString("{0}", "PlayerName", tryLocalizeParameters: true));
        Assert.Equal("Free!", _english.GetStringAndReplaceOccurences("free", "Free", "Free!"));
        Assert.Equal("a\nb", LocalizationManager.FixLinebreaks("a\\nb"));
        Assert.Equal("", LocalizationManager.FixLinebreaks(null));
        Assert.Equal("<sprite=0>", LocalizationManager.GetCurrencySpriteText(CurrencySpriteIndex.Gem));
        Assert.Equal("", LocalizationManager.GetCurrencySpriteText(CurrencySpriteIndex.None));
    }

    [Fact]
    public void Currency_tags_reward_nouns_and_mode_titles()
    {
        Assert.Equal("<sprite=3>", LocalizationManager.GetCurrencySpriteText(LogicRewardType.RiftTickets));
        Assert.Equal("<sprite=8>", LocalizationManager.GetCurrencySpriteText(LogicRewardType.BattlePassExperience));
        Assert.Equal("", LocalizationManager.GetCurrencySpriteText(LogicRewardType.MissionKeys));
        Assert.Equal("<sprite=4>", LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Tickets));
        Assert.Equal("", LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Ad));

        Assert.Equal("event tickets", _english.GetTranslatedRewardString(LogicRewardType.RiftTickets));
        Assert.Equal("tokens", _english.GetTranslatedRewardString(LogicRewardType.BattlePassExperience));
        using var log = new LogCapture();
        Assert.Equal("", _english.GetTranslatedRewardString(LogicRewardType.EmblemFrame));
        Assert.Equal(new[] { "Couldn't get TranslatedRewardString for reward type EmblemFrame" }, log.Errors);

        Assert.Equal("King of the Hill", _english.GetLocalizedGameModeName(LogicGameMode.KOTH));
        Assert.Equal("-", _english.GetLocalizedGameModeName(LogicGameMode.None));
        Assert.Equal("Rocket Roller", LocalizationManager.GetLocalizedCarName(LogicCarId.FromContentNumber(3)));
        Assert.Equal("01:01", LocalizationManager.GetCountdownTimer(MetaDuration.FromSeconds(61)));
    }
}
