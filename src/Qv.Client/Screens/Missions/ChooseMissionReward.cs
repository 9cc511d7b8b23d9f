using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;

namespace Qv.Client.Screens.Missions;

/// <summary>
/// The reward bar after a rewarded match: take the normal coins, or take them and watch an ad for the
/// bigger amount. Each bar grants once; afterwards it leaves for the menu unless a caller's callback
/// takes over.
/// </summary>
public sealed class ChooseMissionReward : Component
{
    public const string CoinSource = "mission";
    public const string DoubleAdFrom = "DoubleMissionReward";
    public const string DoubleAdPlacement = "doubleMissionReward";

    public Button? normalRewardButton;
    public Button? doubleRewardButton;
    public UIText? normalRewardText;
    public UIText? doubleRewardText;
    public UIText? multiplierText;
    public UIText? topic;

    /// <summary>Replace leaving for the menu after the normal or the double choice.</summary>
    public Action? NormalCallback;
    public Action? DoubleCallback;

    int _normalReward;
    int _doubleReward;
    string _adPlacement = "";
    bool _rewardCollected;
    bool _withAd;

    public int NormalReward => _normalReward;
    public int DoubleReward => _doubleReward;
    public string AdPlacement => _adPlacement;
    public bool RewardCollected => _rewardCollected;

    /// <summary>The double choice is on offer (ads on, one ready, a bigger amount).</summary>
    public bool OffersAd => _withAd;

    /// <summary>The source the coins are granted under: a mission's, or the match end's for a mode's play reward.</summary>
    public string GrantSource => _coinSource;

    string _coinSource = CoinSource;

    // What the server knows happened that the coins pay for (a match's end), when the source needs one.
    string? _grantProof;

    public void SetRewards(int normalReward, int doubleReward, string adPlacement, string coinSource = CoinSource, string? grantProof = null)
    {
        _normalReward = normalReward;
        _doubleReward = doubleReward;
        _adPlacement = adPlacement ?? "";
        _coinSource = coinSource;
        _grantProof = grantProof;
    }

    protected override void OnEnable()
    {
        if (normalRewardButton != null)
            normalRewardButton.Clicked += OnClickNormalReward;
        if (doubleRewardButton != null)
            doubleRewardButton.Clicked += OnClickDoubleReward;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (normalRewardButton != null)
            normalRewardButton.Clicked -= OnClickNormalReward;
        if (doubleRewardButton != null)
            doubleRewardButton.Clicked -= OnClickDoubleReward;
        doubleRewardButton?.Object.SetActive(true);
    }

    static int Multiplier => GameManager.Instance?.GetRewardMultiplier() ?? 1;

    static string Text(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    static bool AdReady(string placement) =>
        (Content.ResourceManagerMono.Instance?.IsAdsEnabled() ?? true) && (AdsHelper.Instance?.IsAdReady(placement) ?? false);

    void Refresh()
    {
        // No amount set: nothing to choose, so no empty buttons either.
        normalRewardButton?.Object.SetActive(_normalReward != 0);
        if (_normalReward == 0)
        {
            doubleRewardButton?.Object.SetActive(false);
            return;
        }
        int m = Multiplier;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (normalRewardText != null)
            normalRewardText.Text = string.Format(c, "{0} ({1})", Text("no_thanks"), _normalReward * m);
        if (doubleRewardText != null)
            doubleRewardText.Text = (_doubleReward * m).ToString(c);
        if (multiplierText != null)
            multiplierText.Text = string.Format(c, "{0:0.#}x", (float)_doubleReward / _normalReward);
        _withAd = _doubleReward > 0 && AdReady(_adPlacement);
        doubleRewardButton?.Object.SetActive(_withAd);
        multiplierText?.Object.SetActive(_withAd);
        if (!_withAd && normalRewardText != null)
            normalRewardText.Text = (_normalReward * m).ToString(c);
        if (topic != null)
            topic.Text = Text(_withAd ? "reward_multiplier_available" : "your_gift");
    }

    public void OnClickNormalReward()
    {
        if (_rewardCollected)
            return;
        _rewardCollected = true;
        int amount = _normalReward * Multiplier;
        UserStateManager.Require().ExecuteAction(new LogicGiveCoinsDebugAction(amount, _coinSource) { Proof = _grantProof });
        ReportClaim(amount, false);
        if (NormalCallback is { } callback)
        {
            NormalCallback = null;
            DoubleCallback = null;
            callback();
            return;
        }
        BaseScene? scene = BaseScene.instance;
        if (scene == null || !scene.TryToShowInterstitialAndAdRemovalOffer(GoToMenu, false))
            GoToMenu();
    }

    public void OnClickDoubleReward()
    {
        if (_rewardCollected)
            return;
        int amount = _normalReward * Multiplier;
        UserStateManager.Require().ExecuteAction(new LogicGiveCoinsDebugAction(amount, _coinSource) { Proof = _grantProof });
        PlayerDataManager.Require().SaveGame();
        ReportClaim(amount, true);
        // The extra coins come with the ad; the normal amount is the player's either way.
        if (AdReady(_adPlacement) && AdsHelper.Instance is { } ads)
            ads.ShowRewardedAd(AdRewardType.Tokens, DoubleAdFrom, _doubleReward - _normalReward, DoubleAdPlacement, _doubleReward * Multiplier);
        _rewardCollected = true;
        if (DoubleCallback is { } callback)
        {
            NormalCallback = null;
            DoubleCallback = null;
            callback();
            return;
        }
        GoToMenu();
    }

    void ReportClaim(int amount, bool choseDouble)
    {
        AnalyticsController.GenericAnalyticsEventV2("economy_daily_reward",
        [
            new("inventory_unlock", ""),
            new("currency_source", "coins," + amount.ToString(CultureInfo.InvariantCulture)),
            new("reward_type", "chest"),
            new("placement", _adPlacement),
        ]);
        AnalyticsController.GenericAnalyticsEventV2(AnalyticsController.EventIDChooseMissionReward,
        [
            new("chose_double", choseDouble ? "true" : "false"),
            new("normal_reward", amount.ToString(CultureInfo.InvariantCulture)),
            new("double_reward", (_doubleReward * Multiplier).ToString(CultureInfo.InvariantCulture)),
        ]);
    }

    public void GoToMenu()
    {
        if (BaseScene.instance is { } scene)
            scene.LoadMenuScene();
        else if (GameManager.Instance is { } gman)
            gman.activeScene = GameManager.Scenes.Menu;
    }
}
