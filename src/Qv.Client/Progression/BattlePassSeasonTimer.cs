using Qv.Client.App;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>The header's season name and time left; follows the one-second tick and the shown season.</summary>
public sealed class BattlePassSeasonTimer : Qv.Engine.Scenes.Component
{
    public UIText? _seasonText;
    public UIText? _timerText;
    LogicBattlePassSeason? _season;

    public string TimerText => _timerText?.Text ?? "";

    bool _endRaised;

    /// <summary>Raised once when the shown season's end passes.</summary>
    public event Action OnSeasonEnded = delegate { };

    protected override void Start()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? current))
        {
            Qv.Engine.Log.Info("There is no active season! Can't load data.");
            return;
        }
        _season = GetComponent<BattlePassSeasonManager>()?.ActiveSeason ?? Object.Transform.Parent?.Object.GetComponent<BattlePassSeasonManager>()?.ActiveSeason ?? current;
        RechargeManager.OnTimerRefresh -= SetTexts;
        RechargeManager.OnTimerRefresh += SetTexts;
        BattlePassScene.OnSeasonChanged += OnSeasonChanged;
        SetTexts();
    }

    protected override void OnDestroy()
    {
        RechargeManager.OnTimerRefresh -= SetTexts;
        BattlePassScene.OnSeasonChanged -= OnSeasonChanged;
    }

    void OnSeasonChanged(LogicBattlePassSeason season)
    {
        _season = season;
        _endRaised = false;
        SetTexts();
    }

    public void SetTexts()
    {
        if (_season == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        if (_seasonText != null)
            _seasonText.Text = SeasonName(_season);
        if (_timerText != null)
            _timerText.Text = player.CurrentTime >= _season.EndTime
                ? UI.UIBuild.Text("battle_pass_season_over")
                : UI.UIBuild.Text("battle_pass_ends_in") + " " + ProgressionStage.TimeLeft(player.CurrentTime, _season.EndTime);
        if (player.CurrentTime >= _season.EndTime && !_endRaised)
        {
            _endRaised = true;
            OnSeasonEnded();
        }
    }

    public static string SeasonName(LogicBattlePassSeason season) =>
        UI.UIBuild.Text("battle_pass_season").Replace("{0}", season.SeasonNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
