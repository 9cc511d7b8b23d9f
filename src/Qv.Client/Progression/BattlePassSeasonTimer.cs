/*
 * Writes the shown season's name and time left into two optional texts, and signals once when that
 * season ends. Start picks the season and subscribes to the timer refresh and to season changes;
 * OnDestroy undoes both. Each tick and each change runs SetTexts, which compares the player's time
 * with the season's end and reuses the strings it last built. The static helpers turn a season's
 * number into its name or title and touch no component state.
 */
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

    /// <summary>
    /// Keeps later ticks from raising the end again; OnSeasonChanged clears it for the next season.
    /// </summary>
    bool _endRaised;
    // The last texts made and what they were made of.
    LogicBattlePassSeason? _namedSeason;
    string? _nameFormat, _seasonName, _endsIn, _left, _timer;

    /// <summary>Raised once when the shown season's end passes.</summary>
    public event Action OnSeasonEnded = delegate { };

    protected override void Start()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? current))
        {
            Qv.Engine.Log.Info("There is no active season! Can't load data.");
            return;
        }
        // The manager on this object wins, then the parent's, then the active season; a manager
        // whose season is still null also falls through.
        _season = GetComponent<BattlePassSeasonManager>()?.ActiveSeason ?? Object.Transform.Parent?.Object.GetComponent<BattlePassSeasonManager>()?.ActiveSeason ?? current;
        // Removing first is harmless when not subscribed, and keeps a repeated Start from doubling
        // the ticks.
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
        // Set every second: the texts are made again only when a part of them changed.
        if (_seasonText != null)
        {
            string format = UI.UIBuild.Text("battle_pass_season");
            if (!ReferenceEquals(_namedSeason, _season) || !ReferenceEquals(_nameFormat, format))
            {
                _namedSeason = _season;
                _nameFormat = format;
                _seasonName = SeasonName(_season);
            }
            _seasonText.Text = _seasonName!;
        }
        if (_timerText != null)
        {
            if (player.CurrentTime >= _season.EndTime)
                _timerText.Text = UI.UIBuild.Text("battle_pass_season_over");
            else
            {
                string endsIn = UI.UIBuild.Text("battle_pass_ends_in");
                string left = ProgressionStage.TimeLeft(player.CurrentTime, _season.EndTime);
                // Compared by reference: an equal string in a new instance only costs a rebuild,
                // never a stale text.
                if (!ReferenceEquals(_endsIn, endsIn) || !ReferenceEquals(_left, left))
                {
                    _endsIn = endsIn;
                    _left = left;
                    _timer = endsIn + " " + left;
                }
                _timerText.Text = _timer!;
            }
        }
        // Stands outside the text checks, so the end is raised even without a timer text. The
        // exact end time already counts as over.
        if (player.CurrentTime >= _season.EndTime && !_endRaised)
        {
            // Set before raising, so a handler that calls SetTexts does not raise it again.
            _endRaised = true;
            OnSeasonEnded();
        }
    }

    public static string SeasonName(LogicBattlePassSeason season) =>
        UI.UIBuild.Text("battle_pass_season").Replace("{0}", season.SeasonNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The season's theme title; empty for a season the texts do not name, rather than its bare key.</summary>
    public static string SeasonTitle(LogicBattlePassSeason season)
    {
        ArgumentNullException.ThrowIfNull(season);
        string key = "season_" + season.SeasonNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Season 7 looks up "season_7"; a lookup that hands back the key itself counts as unnamed.
        return Localization.LocalizationManager.Instance is { } texts && texts.TryGetString(key, out string title) && title != key ? title : "";
    }
}
