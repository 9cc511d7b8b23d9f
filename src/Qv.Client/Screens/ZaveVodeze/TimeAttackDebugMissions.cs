using System.Globalization;
using Qv.Client.App.Missions;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// The development builds' mission override of the time attack lobby: a dropdown of the mode's missions
/// whose pick replaces the event's mission, and the event's evolution rows beside it.
/// </summary>
public sealed class TimeAttackDebugMissions
{
    Dropdown? _debugMissionSelect;
    UIText? _bossEvosDebugText;
    readonly Dictionary<int, RuntimeMission> _dropDownSelections = [];

    public Dropdown? Select { get => _debugMissionSelect; set => _debugMissionSelect = value; }

    public UIText? EvolutionText { get => _bossEvosDebugText; set => _bossEvosDebugText = value; }

    /// <summary>Dropdown index to mission template, filled by <see cref="Fill"/>; empty otherwise.</summary>
    public Dictionary<int, RuntimeMission> Selections => _dropDownSelections;

    /// <summary>Lists "use default" and then the templates (read only when there is a dropdown to fill), and shows the evolution rows.</summary>
    public void Fill(Func<List<RuntimeMission>> templates, IReadOnlyList<LogicZaveVodezeEvolutionData> evolutions)
    {
        if (_debugMissionSelect != null)
        {
            _debugMissionSelect.Object.SetActive(true);
            _debugMissionSelect.ClearOptions();
            _dropDownSelections.Clear();
            var options = new List<string> { "use default" };
            foreach (RuntimeMission template in templates())
            {
                _dropDownSelections[options.Count] = template;
                options.Add(template.MissionName.Length > 0 ? template.MissionName : "mission " + template.MissionID.ToString(CultureInfo.InvariantCulture));
            }
            _debugMissionSelect.AddOptions(options);
        }
        if (_bossEvosDebugText != null)
            _bossEvosDebugText.Text = EvolutionList(evolutions);
    }

    /// <summary>The mission picked in the dropdown; nothing while "use default" is shown.</summary>
    public RuntimeMission? Picked() =>
        _debugMissionSelect is { Value: > 0 } select && _dropDownSelections.TryGetValue(select.Value, out RuntimeMission? picked) ? picked : null;

    public void Hide() => _debugMissionSelect?.Object.SetActive(false);

    public static string EvolutionList(IReadOnlyList<LogicZaveVodezeEvolutionData> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < rows.Count; i++)
            text.Append("evo").Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append("  ").Append(rows[i].RequiredScore.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }
}
