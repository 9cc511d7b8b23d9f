/*
 * Writes the help line into the UIText beside it whenever the component is enabled. HelpText picks
 * a localization key, preferring the mission's help text, then its description, then its game
 * mode; match settings count only without a mission.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.App.Missions;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tutorial;

/// <summary>The match's one-line instruction, from the running mission or else the match mode.</summary>
public sealed class TutorialText : Component
{
    protected override void OnEnable() => SetTutorialText();

    public void SetTutorialText()
    {
        if (GetComponent<UIText>() is { } text)
            text.Text = HelpText(MissionManager.Instance?.Mission, MatchSettings.Instance);
    }

    public static string HelpText(RuntimeMission? running, MatchSettings? match)
    {
        LocalizationManager? texts = LocalizationManager.Instance;
        // Falls back to the key itself when there is no localization manager or it returns null.
        string Localized(string key) => texts?.GetString(key) ?? key;
        if (running is { } mission)
        {
            if (!string.IsNullOrEmpty(mission.HelpText))
                return Localized(mission.HelpText);
            if (!string.IsNullOrEmpty(mission.MissionDescrption))
            {
                // Formatting needs both replacement strings and a manager; otherwise the
                // description is looked up as it stands.
                return mission.MissionDescriptionReplaceStrings is { Length: > 0 } replace && texts is not null
                    ? texts.GetFormattedString(mission.MissionDescrption, replace, true)
                    : Localized(mission.MissionDescrption);
            }
            return Localized(ModeKey(mission.GameMode));
        }
        if (match is not { } settings)
            return Localized("smash_opponents_head");
        return Localized(ModeKey(settings.gameMode));
    }

    /// <summary>
    /// Football gives "soccer_help_text"; a mode without its own arm gets the same key HelpText
    /// uses when neither mission nor settings exist.
    /// </summary>
    public static string ModeKey(GameMode mode) => mode switch
    {
        GameMode.Koth => "koth_help_text",
        GameMode.Football => "soccer_help_text",
        GameMode.TimeAttack => "overcharge_fuel_meter",
        _ => "smash_opponents_head",
    };
}
