/*
 * Checks the values RemoteSettingsManager holds from the start, which of them ApplyConfiguration
 * replaces, and what promotions and craft prices do when their input is broken or missing. The
 * constructor runs GlobalOptions.Install and then adds the manager to a fresh headless world, and
 * Dispose ends that host, so nothing set on _settings passes from one test to the next.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Tests.Content;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Tests.App;

public sealed class RemoteSettingsTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();
    readonly RemoteSettingsManager _settings;

    public RemoteSettingsTests()
    {
        GlobalOptions.Install();
        _settings = _host.World.CreateObject("RemoteSettings").AddComponent<RemoteSettingsManager>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Replaces GeneralSettings alone; the rest stays as SharedGameConfig has it, so a test can
    /// state just the values it wants applied.
    /// </summary>
    sealed class GeneralOnlyConfig(LogicGeneralSettings general) : SharedGameConfig
    {
        public override LogicGeneralSettings GeneralSettings => general;
    }

    [Fact]
    public void Built_in_defaults_hold_until_a_configuration_replaces_ten_of_them()
    {
        Assert.Equal((1, 3, 3, 20, 200), (_settings.RateUsPopupCooldownDays, _settings.RateUsPopupMinimumWins,
            _settings.RateUsPopupWinStreak, _settings.GameOverOfferViewTime, _settings.InterstitialTrophyRequirement));
        Assert.Equal((900f, 180f, 60f), (_settings.InterstitialCooldownAfterRewardedVideo,
            _settings.InterstitialCooldownAfterInterstitial, _settings.InterstitialCooldownBeforeFirstOne));
        Assert.Equal("InterstitialPopup", _settings.InterstitialFrontPlate);
        Assert.Equal(4, _settings.GetValue(RemoteValue.EventPreviousDayCost));
        Assert.Equal(2, _settings.gameModeUnlockLevel.missionStadium);
        Assert.Equal("750,Coins,150;1500,Coins,250;2250,Helmet,21;4000,Car,144", _settings.GetTimeAttack().TimeAttackRewards);
        // Defaults alone do not count as loaded settings.
        Assert.False(_settings.RemoteSettingsLoaded);

        // The nine replaceable values asserted above all change here, for example RateUsCooldown
        // from 1 to 7, so one that was not copied over would show.
        var config = new GeneralOnlyConfig(new LogicGeneralSettings
            {
                RateUsCooldown = 7, RateUsMinWins = 9, RateUsWinStreak = 4, GameOverOfferViewTime = 15,
                InterstitialCooldownAfterRewardedVideo = 600, InterstitialCooldownAfterInterstitial = 120,
                InterstitialCooldownBeforeFirstOne = 30, InterstitialShowDuringTutorial = true,
                InterstitialFrontPlate = "Plate", InterstitialTrophyRequirement = 50,
            });
        _settings.ApplyConfiguration(config);
        Assert.Equal((7, 9, 4, 15, 50), (_settings.RateUsPopupCooldownDays, _settings.RateUsPopupMinimumWins,
            _settings.RateUsPopupWinStreak, _settings.GameOverOfferViewTime, _settings.InterstitialTrophyRequirement));
        Assert.Equal((600f, 120f, 30f, true, "Plate"), (_settings.InterstitialCooldownAfterRewardedVideo,
            _settings.InterstitialCooldownAfterInterstitial, _settings.InterstitialCooldownBeforeFirstOne,
            _settings.InterstitialShowDuringTutorial, _settings.InterstitialFrontPlate));
        // Settings the configuration does not carry keep their defaults.
        Assert.Equal(2, _settings.EventCalendarOpeningPrizePresentDay);
        Assert.Empty(_settings.RemoteYoutubePromos);
    }

    [Fact]
    public void Promotions_are_read_in_order_and_a_malformed_text_keeps_what_came_before()
    {
        _settings.ParsePromotions("""[{"titles":{"English":"Hi","ChineseSimplified":"你好"},"videoId":"v1","daysBetweenPromotion":3,"theme":"Winter"}]""");
        RemoteYoutubePromo promo = Assert.Single(_settings.RemoteYoutubePromos);
        // The text spells the key ChineseSimplified, yet the lower case key must find it: title
        // lookup may not depend on case.
        Assert.Equal(("你好", "v1", 3, "Winter"), (promo.titles["chinesesimplified"], promo.videoId, promo.daysBetweenPromotion, promo.theme));

        // This text breaks off inside its second entry. The complete v2 before the break is
        // dropped as well, so the list changes only when the whole text reads, and v1 stays.
        _settings.ParsePromotions("""[{"videoId":"v2"},{"videoId":""" + "\n");
        Assert.Equal(["v1"], _settings.RemoteYoutubePromos.Select(p => p.videoId));
        // Empty text does not clear the list either.
        _settings.ParsePromotions("");
        Assert.Single(_settings.RemoteYoutubePromos);
    }

    /// <summary>
    /// No configuration is applied here, so there is no row for this rarity and source, and the
    /// lookup must give 0 rather than throw.
    /// </summary>
    [Fact]
    public void Craft_prices_without_a_rarity_source_row_are_zero() =>
        Assert.Equal(0, _settings.GetCraftRarityBoltPrice(LogicRarity.Mythical, LogicRewardSource.Boss, LevelTheme.Default));
}
