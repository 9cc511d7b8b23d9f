/*
 * Sets the look of the event calendar's entry each time it is enabled, by checking the player's
 * level first and then today's date. CheckButtonState ends in one of three states: locked by
 * level, waiting for an event day, or open with a count of days. It reads settings, player and
 * calendar afresh on each call and keeps no result of its own.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Calendar;

/// <summary>
/// The event calendar's entry: locked below the raid-boss level, counting down to the next event day
/// while there is none today, and telling how many event days remain while the event runs.
/// </summary>
public sealed class EnterEventStadium : Component
{
    public SceneObject? disabled;
    public UIText? disabledText;
    public SceneObject? effects;
    public Button? button;

    protected override void OnEnable() => CheckButtonState();

    static bool IsEventDay(DateTime day) => CalendarManager.IsEventDay(day);

    public void CheckButtonState()
    {
        button ??= GetComponent<Button>();
        LocalizationManager? texts = LocalizationManager.Instance;
        // Without remote settings the level is 0, so the level lock does not apply to a player at
        // level 0 or above.
        int level = RemoteSettingsManager.Instance?.gameModeUnlockLevel.raidBoss ?? 0;
        if (PlayerDataManager.PlayerLevel < level)
        {
            if (button != null)
                button.Interactable = false;
            disabled?.SetActive(true);
            if (disabledText != null)
                disabledText.Text = texts?.GetFormattedString("opens_at_level_x", level.ToString(System.Globalization.CultureInfo.InvariantCulture), true) ?? "";
            effects?.SetActive(false);
            return;
        }
        // The time of day is cut off, so the countdown below runs from midnight to midnight: an
        // event two days ahead gives 48 hours.
        DateTime today = (GameManager.Instance?.Today ?? DateTime.UtcNow).Date;
        if (!IsEventDay(today))
        {
            disabled?.SetActive(true);
            if (disabledText != null)
                disabledText.Text = "";
            // Stops at the first event day within the next five; if there is none, the text stays
            // empty as set above.
            for (int i = 1; i <= 5; i++)
            {
                if (!IsEventDay(today.AddDays(i)))
                    continue;
                if (disabledText != null)
                    disabledText.Text = (texts?.GetString("starts_in") ?? "") + "\n" + (texts?.GetLocalizedTimerShort(today, today.AddDays(i)) ?? "");
                break;
            }
            return;
        }
        disabled?.SetActive(false);
        int left = 0;
        // Counts the event days among the next 90, passing over gaps and leaving today out. If
        // only today and the two days after it are event days, the result is 2.
        for (int i = 1; i <= 90; i++)
        {
            if (IsEventDay(today.AddDays(i)))
                left++;
        }
        if (disabledText != null)
            disabledText.Text = (texts?.GetString("ends_in") ?? "") + " " + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (texts?.GetString("days") ?? "");
        if (button != null)
            button.Interactable = true;
        effects?.SetActive(true);
    }
}
