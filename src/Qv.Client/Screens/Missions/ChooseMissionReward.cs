using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;

namespace Qv.Client.Screens.Missions;

/// <summary>
/// The reward bar after a rewarded match: take the normal coins, or take them and watch an ad for the
/// bigger amount. Each bar grants once; afterwards it leaves for the menu unless a caller's callback
/// takes over. A mission's items and its completion are the match's end's, never the bar's.
/// </summary>
public sealed class ChooseMissionReward : Component
{
    public const string CoinSource = ClientGrantLimits.MissionSource;
    public const string DoubleAdFrom = "DoubleMissionReward";
    public const string DoubleAdPlacement = "doubleMissionReward";
    public const float SparklePeriod = 0.4f;
    const int SparklePoolSize = 10;
    const int SparklePoolGrowth = 2;

    public Button? normalRewardButton;
    public Button? doubleRewardButton;
    public UIText? normalRewardText;
    public UIText? normalRewardWithoutAd;
    public UIText? doubleRewardText;
    public UIText? multiplierText;
    public UIText? topic;
    public SceneObject? rewardWithAdContainer;
    public SceneObject? rewardWithoutAdContainer;
    public RectLayout? rewardChest;
    public ObjectTemplate? sparklePrefab;

    /// <summary>Replace leaving for the menu after the normal or the double choice.</summary>
    public Action? NormalCallback;
    public Action? DoubleCallback;

    int _normalReward;
    int _doubleReward;
    string _adPlacement = "";
    string _analyticsId = "";
    List<KeyValuePair<string, string>>? _analyticsArgs;
    bool _rewardCollected;
    bool _withAd;
    Vector2 _normalAnchorMin, _normalAnchorMax, _normalPosition, _doubleAnchorMin, _doubleAnchorMax, _doublePosition;
    bool _anchorsTaken;
    readonly Stack<SceneObject> _sparklePool = new();
    readonly List<SceneObject> _sparklesOut = [];
    float _sparkleTimer;
    bool _sparkling;

    public int NormalReward => _normalReward;
    public int DoubleReward => _doubleReward;
    public string AdPlacement => _adPlacement;
    public bool RewardCollected => _rewardCollected;
    public string AnalyticsId => _analyticsId;

    /// <summary>The double choice is on offer (ads on, one ready, a bigger amount).</summary>
    public bool OffersAd => _withAd;

    /// <summary>The source the coins are granted under: a mission's, or the match end's for a mode's play reward.</summary>
    public string GrantSource => _coinSource;

    /// <summary>Sparkles on the chest right now (the ad offer is shown).</summary>
    public int SparklesShown => _sparklesOut.Count;

    string _coinSource = CoinSource;

    // What the server knows happened that the coins pay for (a match's end).
    string? _grantProof;

    public void SetRewards(int normalReward, int doubleReward, string adPlacement, string coinSource = CoinSource, string? grantProof = null)
    {
        _normalReward = normalReward;
        _doubleReward = doubleReward;
        _adPlacement = adPlacement ?? "";
        // Set before the bar shows, so the button's first check already asks for this advert.
        doubleRewardButton?.Object.GetComponent<WatchAdButton>()?.SetPlacement(_adPlacement);
        _coinSource = coinSource;
        _grantProof = grantProof;
        _analyticsId = "";
        _analyticsArgs = null;
        Topic = null;
    }

    /// <summary>The line under the bar's title in place of "your gift" (what the reward is for); cleared by <see cref="SetRewards"/>.</summary>
    public string? Topic { get; set; }

    /// <summary>
    /// A tap on the bar itself: with one choice it is taken; with two the buttons pop, so the player
    /// sees where to choose.
    /// </summary>
    public void OnClickBar()
    {
        if (_rewardCollected || _normalReward == 0)
            return;
        if (!_withAd)
        {
            OnClickNormalReward();
            return;
        }
        foreach (Button? button in new[] { normalRewardButton, doubleRewardButton })
        {
            if (button is { Object.ActiveInHierarchy: true })
                StartRoutine(Pop(button.Object));
        }
    }

    System.Collections.IEnumerator Pop(SceneObject button)
    {
        const float duration = 0.3f;
        for (float t = 0f; t < duration && !button.IsDestroyed; t += Clock.UnscaledDeltaTime)
        {
            float s = 1f + 0.15f * (1f - t / duration);
            button.Transform.LocalScale = new Vector2(s, s);
            yield return null;
        }
        if (!button.IsDestroyed)
            button.Transform.LocalScale = Vector2.One;
    }

    /// <summary>As <see cref="SetRewards"/>, with the analytics event and arguments to report the claim with.</summary>
    public void SetRewardsCustomAnalytics(int normalReward, int doubleReward, string analyticsId, List<KeyValuePair<string, string>> analyticsArgs,
        string adPlacement, string coinSource = CoinSource, string? grantProof = null)
    {
        SetRewards(normalReward, doubleReward, adPlacement, coinSource, grantProof);
        _analyticsId = analyticsId ?? "";
        _analyticsArgs = analyticsArgs;
    }

    // Taken once, when the bar first shows with its buttons in place.
    void TakeAnchors()
    {
        if (_anchorsTaken || normalRewardButton == null)
            return;
        _anchorsTaken = true;
        if (normalRewardButton?.Object.GetComponent<RectLayout>() is { } normal)
            (_normalAnchorMin, _normalAnchorMax, _normalPosition) = (normal.AnchorMin, normal.AnchorMax, normal.AnchoredPosition);
        if (doubleRewardButton?.Object.GetComponent<RectLayout>() is { } doubled)
            (_doubleAnchorMin, _doubleAnchorMax, _doublePosition) = (doubled.AnchorMin, doubled.AnchorMax, doubled.AnchoredPosition);
        else
            (_doubleAnchorMin, _doubleAnchorMax, _doublePosition) = (_normalAnchorMin, _normalAnchorMax, _normalPosition);
    }

    // Beside the double button the normal one keeps its own place; alone it stands where the pair was centred.
    void PlaceNormalButton(bool alone)
    {
        if (!_anchorsTaken || normalRewardButton?.Object.GetComponent<RectLayout>() is not { } normal)
            return;
        if (alone)
            (normal.AnchorMin, normal.AnchorMax, normal.AnchoredPosition) = ((_normalAnchorMin + _doubleAnchorMin) / 2f,
                (_normalAnchorMax + _doubleAnchorMax) / 2f, (_normalPosition + _doublePosition) / 2f);
        else
            (normal.AnchorMin, normal.AnchorMax, normal.AnchoredPosition) = (_normalAnchorMin, _normalAnchorMax, _normalPosition);
    }

    protected override void OnEnable()
    {
        TakeAnchors();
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
        PlaceNormalButton(alone: false);
        StopSparkles();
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
        rewardWithAdContainer?.SetActive(_withAd);
        rewardWithoutAdContainer?.SetActive(!_withAd);
        doubleRewardButton?.Object.SetActive(_withAd);
        multiplierText?.Object.SetActive(_withAd);
        PlaceNormalButton(alone: !_withAd);
        if (_withAd)
        {
            StartSparkles();
        }
        else
        {
            if (normalRewardWithoutAd != null)
                normalRewardWithoutAd.Text = (_normalReward * m).ToString(c);
            if (normalRewardText != null)
                normalRewardText.Text = (_normalReward * m).ToString(c);
        }
        if (topic != null)
            topic.Text = Topic ?? Text(_withAd ? "reward_multiplier_available" : "your_gift");
    }

    // ---- sparkles ----

    void StartSparkles()
    {
        if (sparklePrefab == null || rewardChest == null || _sparkling)
            return;
        _sparkling = true;
        _sparkleTimer = 0f;
        if (_sparklePool.Count == 0 && _sparklesOut.Count == 0)
            GrowSparkles(SparklePoolSize);
    }

    void StopSparkles()
    {
        _sparkling = false;
        foreach (SceneObject sparkle in _sparklesOut)
        {
            if (sparkle.IsDestroyed)
                continue;
            sparkle.SetActive(false);
            _sparklePool.Push(sparkle);
        }
        _sparklesOut.Clear();
    }

    void GrowSparkles(int count)
    {
        for (int i = 0; i < count; i++)
        {
            SceneObject sparkle = TemplateLoader.Instantiate(sparklePrefab!, World, rewardChest!.Transform);
            sparkle.SetActive(false);
            _sparklePool.Push(sparkle);
        }
    }

    protected override void Update()
    {
        if (!_sparkling || rewardChest == null)
            return;
        _sparkleTimer -= Clock.UnscaledDeltaTime;
        if (_sparkleTimer > 0f)
            return;
        _sparkleTimer += SparklePeriod;
        if (_sparklePool.Count == 0)
        {
            // The oldest sparkle comes back round before the pool grows.
            if (_sparklesOut.Count >= SparklePoolSize)
            {
                SceneObject oldest = _sparklesOut[0];
                _sparklesOut.RemoveAt(0);
                oldest.SetActive(false);
                _sparklePool.Push(oldest);
            }
            else
            {
                GrowSparkles(SparklePoolGrowth);
            }
        }
        SceneObject sparkle = _sparklePool.Pop();
        if (sparkle.GetComponent<RectLayout>() is { } rect)
            rect.AnchoredPosition = rewardChest.AnchoredPosition + new Vector2(GameRandom.Range(-90, 90), GameRandom.Range(-60, 60));
        sparkle.SetActive(true);
        _sparklesOut.Add(sparkle);
    }

    // ---- the two buttons ----

    public void OnClickNormalReward()
    {
        if (_rewardCollected)
            return;
        _rewardCollected = true;
        int amount = GrantNormal();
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
        _rewardCollected = true;
        int amount = GrantNormal();
        PlayerDataManager.Require().SaveGame();
        ReportClaim(amount, true);
        // The extra coins come with the ad; the normal amount is the player's either way.
        if (AdReady(_adPlacement) && AdsHelper.Instance is { } ads)
        {
            string placement = _adPlacement;
            ads.ShowRewardedAd(AdRewardType.Tokens, DoubleAdFrom, _doubleReward - _normalReward, DoubleAdPlacement, _doubleReward * Multiplier,
                (type, granted) =>
                {
                    if (type == AdRewardType.Tokens && granted is int extra)
                        AnalyticsController.GenericAnalyticsEventV2("economy_ad_doubler_claimed",
                            [new("placement", placement), new("currency_source", "coins," + extra.ToString(CultureInfo.InvariantCulture))]);
                });
        }
        if (DoubleCallback is { } callback)
        {
            NormalCallback = null;
            DoubleCallback = null;
            callback();
            return;
        }
        GoToMenu();
    }

    int GrantNormal()
    {
        int amount = _normalReward * Multiplier;
        UserStateManager.Require().ExecuteAction(new LogicGiveCoinsDebugAction(amount, _coinSource) { Proof = _grantProof });
        return amount;
    }

    void ReportClaim(int amount, bool choseDouble)
    {
        string coins = "coins," + amount.ToString(CultureInfo.InvariantCulture);
        if (_analyticsId.Length > 0 && _analyticsArgs != null)
        {
            var args = new List<KeyValuePair<string, string>>(_analyticsArgs) { new("currency_source", coins) };
            AnalyticsController.GenericAnalyticsEventV2(_analyticsId, [.. args]);
        }
        else if (MissionManager.Instance?.Mission is { } mission)
        {
            string items = string.Join(",", (mission.Rewards ?? []).Where(r => r.IsInventoryItem()).Select(r => r.GetAnalyticsString()));
            AnalyticsController.GenericAnalyticsEventV2("progression_missions",
            [
                new("mission_id", mission.MissionID.ToString(CultureInfo.InvariantCulture)),
                new("inventory_unlock", items),
                new("currency_source", coins),
            ]);
        }
        else
        {
            AnalyticsController.GenericAnalyticsEventV2("economy_daily_reward",
            [
                new("inventory_unlock", ""),
                new("currency_source", coins),
                new("reward_type", "chest"),
                new("placement", _adPlacement),
            ]);
        }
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

    /// <summary>
    /// Sets a won mission's coins on the bar: the amounts as they stood before the win was recorded,
    /// paid under the mission source for the match <paramref name="openedMode"/> opened. False (nothing
    /// set) outside a won mission or for a mission that pays no coins.
    /// </summary>
    public bool SetMissionRewards(Qv.Shared.Config.LogicGameMode openedMode)
    {
        if (MissionManager.Instance is not { Mission: { } mission } missions || !missions.IsCurrentlyComplete())
            return false;
        (int normal, int withAd) = missions.LastCompletionCoins;
        if (normal < 1)
            return false;
        string proof = GrantProofs.OfMatch(openedMode);
        if (mission.IsSuperstarMission || mission.IsGeneratedMission)
            SetRewardsCustomAnalytics(normal, withAd, "progression_calendar",
                [new("generation_date", mission.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))], "calendar", CoinSource, proof);
        else
            SetRewards(normal, withAd, "calendar", CoinSource, proof);
        return true;
    }
}
