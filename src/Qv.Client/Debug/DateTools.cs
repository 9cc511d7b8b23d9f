/*
 * Gives developers controls for the game's date, language, player region and story characters.
 * DebugDate turns a chosen day into a time shift, runs it as an action and then brings the game
 * manager's dates and the popup offers into line; DebugToolsDatePicker is the panel in front of
 * it. Static Build and BuildAll methods lay out a box, add the components to it and bind the
 * buttons to their methods. The managers are reached through Instance properties that may be null,
 * and a missing one skips its step. A new date or region ends by loading the Menu scene if that
 * scene is registered.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI.Characters;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Debug;

/// <summary>
/// Moves the game's clock: the player model's developer time shift, set through the developer action
/// that the server runs too, so both clocks agree. The machine's clock is never touched.
/// </summary>
public static class DebugDate
{
    /// <summary>The shift that makes the model's clock read <paramref name="chosenUtc"/> now, whatever shift is in force.</summary>
    public static MetaDuration OffsetTo(PlayerModel player, DateTime chosenUtc)
    {
        ArgumentNullException.ThrowIfNull(player);
        // CurrentTime already contains the shift in force, so that shift is taken off first;
        // otherwise a second move would add to the first. With the model at 12:00 under a shift of
        // +2 h, the unshifted time is 10:00, and choosing 00:00 of the same day gives −10 h.
        MetaTime unshifted = player.CurrentTime - player.DebugTimeShift;
        // SpecifyKind relabels the value as UTC without converting it, so the caller must pass UTC
        // figures. The cast drops any fraction of a millisecond.
        long ms = (long)(DateTime.SpecifyKind(chosenUtc, DateTimeKind.Utc) - unshifted.ToDateTime()).TotalMilliseconds;
        return MetaDuration.FromMilliseconds(ms);
    }

    /// <summary>Runs the time-shift action with the offset and sets the game manager's today to the model's new time.</summary>
    public static bool ForceTimeOffset(MetaDuration offset, out string outcome)
    {
        bool ran = DeveloperTools.Run(new DebugSetTimeOffsetAction(offset), out outcome);
        // Today is read back from the model after the action, not worked out from the offset, so
        // it follows what the model really holds even when the action was refused.
        if (GameManager.Instance is { } game && UserStateManager.TryGetPlayer(out PlayerModel? player))
            game.Today = player.CurrentTime.ToDateTime();
        return ran;
    }

    /// <summary>
    /// Moves the clock to 00:00 UTC of the chosen day and renews the save's popup offers against it; a
    /// day that does not exist changes nothing. False, with the reason, when nothing moved.
    /// </summary>
    public static bool SetDate(int year, int month, int day, out string outcome)
    {
        // The order matters: DaysInMonth throws for a year outside 1 to 9999 or a month outside 1
        // to 12, so those are ruled out before it is called. For 2026-02-30 it returns 28, and 30
        // is refused.
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
        {
            outcome = string.Format(CultureInfo.InvariantCulture, "{0:D4}-{1:D2}-{2:D2} is no date", year, month, day);
            return false;
        }
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            outcome = "no session";
            return false;
        }
        var chosen = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc);
        // The offset is worked out from the player's clock before the action changes it. A refusal
        // returns here with the action's own outcome, leaving the mission date and the popup
        // offers as they were.
        if (!ForceTimeOffset(OffsetTo(player, chosen), out outcome))
            return false;
        // The mission date takes midnight of the chosen day itself, while Today was set from the
        // model's running clock.
        if (GameManager.Instance is { } game)
            game.dailyMissionDate = chosen;
        // Comes after the clock has moved, so that the offers are renewed under the new date.
        RenewPopupOffers();
        return true;
    }

    /// <summary>Back to the real time: no shift.</summary>
    public static bool ResetDate(out string outcome)
    {
        bool ran = ForceTimeOffset(MetaDuration.Zero, out outcome);
        // Today was refreshed by ForceTimeOffset just above, so the mission date must be copied
        // after that call.
        if (GameManager.Instance is { } game)
            game.dailyMissionDate = game.Today;
        RenewPopupOffers();
        return ran;
    }

    static void RenewPopupOffers()
    {
        // Without a loaded save there are no offers to renew, and the date change stands without
        // this step.
        if (PlayerDataManager.Instance?.PlayerData is not { } data)
            return;
        // Old offers are removed before the remote ones are fetched, so the fetch works on a list
        // already cleared of them.
        data.RemoveOldPopupOffers();
        data.GetRemotePopupsFromRemoteSettings();
    }
}

/// <summary>The date tool: day, month and year, a button that moves the game's clock there and one that resets it.</summary>
public sealed class DebugToolsDatePicker : Component
{
    public DebugToolsNumberSelector? day;
    public DebugToolsNumberSelector? month;
    public DebugToolsNumberSelector? year;
    public UIText? status;
    /// <summary>
    /// When true, a successful SetDate and a ResetDate finish by loading the menu scene; when false
    /// the current scene stays.
    /// </summary>
    public bool loadMenuAfter = true;

    /// <summary>
    /// Reads the model again at each enabling, so the selectors do not keep a date from an earlier
    /// visit. The null checks in Show and Status let it run before Build has filled in the fields.
    /// </summary>
    protected override void OnEnable() => ShowModelDate();

    void ShowModelDate()
    {
        // Without a player the selectors fall back to the machine's UTC date, and the status line
        // below says there is no session.
        DateTime today = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.CurrentTime.ToDateTime() : DateTime.UtcNow;
        Show(today);
        // The shift is added to the line when it is not zero, as days, hours and minutes: 26 hours
        // 30 minutes reads "1.02:30".
        Status(player != null ? "游戏时间 Game time: " + Format(player.CurrentTime) + (player.DebugTimeShift.Milliseconds != 0
            ? "  (shift " + player.DebugTimeShift.ToTimeSpan().ToString("d\\.hh\\:mm", CultureInfo.InvariantCulture) + ")" : "") : "no session");
    }

    void Show(DateTime date)
    {
        if (year != null)
            year.Value = date.Year;
        if (month != null)
            month.Value = date.Month;
        if (day != null)
            day.Value = date.Day;
    }

    static string Format(MetaTime time) => time.ToDateTime().ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    void Status(string text)
    {
        if (status != null)
            status.Text = text;
    }

    public void SetDate()
    {
        // A date needs all three selectors; with one missing nothing is changed and no status is
        // written.
        if (day == null || month == null || year == null)
            return;
        // On failure the reason is shown and the selectors keep the rejected figures, so they can
        // be corrected; the menu is not loaded.
        if (!DebugDate.SetDate(year.Value, month.Value, day.Value, out string outcome))
        {
            Status(outcome);
            return;
        }
        // Shows the date the model now reports instead of repeating the input, which confirms that
        // the shift took effect.
        ShowModelDate();
        if (loadMenuAfter)
            LoadMenu();
    }

    public void ResetDate()
    {
        DebugDate.ResetDate(out string outcome);
        // The device's local date, which may be another day than the model's UTC one.
        Show(DateTime.Now);
        Status(outcome);
        if (loadMenuAfter)
            LoadMenu();
    }

    void LoadMenu()
    {
        // Checked first so that a build without a registered Menu scene stays where it is.
        if (World.SceneRegistry.Contains("Menu"))
            World.LoadScene("Menu");
    }

    public static DebugToolsDatePicker Build(SceneObject page)
    {
        SceneObject box = DebugUI.Area(page, "DatePicker", new Vector2(1000f, 300f), Vector2.Zero);
        var picker = box.AddComponent<DebugToolsDatePicker>();
        DebugUI.Text(box, "Title", "日期 Date (UTC 00:00)", new Vector2(600f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        // The day stepper gets 1 and 31 whatever the month is, so 31 April can be entered;
        // DebugDate.SetDate is what refuses it.
        picker.day = DebugToolsNumberSelector.Stepper(box, "Day", "日 Day", 1, 31, 1, new Vector2(0f, 44f));
        picker.month = DebugToolsNumberSelector.Stepper(box, "Month", "月 Month", 1, 12, 1, new Vector2(0f, 86f));
        picker.year = DebugToolsNumberSelector.Stepper(box, "Year", "年 Year", 2000, 2100, 2026, new Vector2(0f, 128f));
        DebugUI.Button(box, "Set", "设定日期 Set date", new Vector2(180f, 40f), new Vector2(0f, 180f), picker.SetDate);
        DebugUI.Button(box, "Reset", "恢复真实时间 Reset", new Vector2(180f, 40f), new Vector2(190f, 180f), picker.ResetDate);
        picker.status = DebugUI.Text(box, "Status", "", new Vector2(900f, 30f), new Vector2(0f, 232f), 16f, DebugUI.Dim);
        return picker;
    }
}

/// <summary>One button per language, Simplified Chinese first and None last; a press loads that language.</summary>
public sealed class DebugToolsLanguageSelector : Component
{
    /// <summary>"None" after every other name; the others by ordinal comparison.</summary>
    public static int CompareLanguage(string a, string b)
    {
        // Handled apart because ordinal order would put "None" among the other names. If both are
        // "None" the result is 0, if a alone is it is 1, and if b alone is it is −1, which keeps
        // the comparison consistent for Sort.
        bool aNone = a == nameof(Languages.None);
        bool bNone = b == nameof(Languages.None);
        if (aNone || bNone)
            return aNone == bNone ? 0 : aNone ? 1 : -1;
        // Compares character codes, so the order does not change with the machine's culture:
        // "ChineseSimplified" comes before "English" because C precedes E.
        return string.CompareOrdinal(a, b);
    }

    /// <summary>A button's label: "ChineseSimplified" reads "Simplified Chinese".</summary>
    public static string LabelOf(string name) =>
        name.StartsWith("Chinese", StringComparison.Ordinal) && name.Length > 7 ? name[7..] + " Chinese" : name;

    public static List<string> OrderedNames()
    {
        List<string> names = [.. Enum.GetNames<Languages>()];
        names.Sort(CompareLanguage);
        return names;
    }

    /// <summary>
    /// Takes the enum member's name, not the button's label. The tabs are reloaded after the
    /// language, so that they are built with the new one.
    /// </summary>
    public void Choose(string name)
    {
        LocalizationManager.Instance?.LoadLanguage(name);
        DebugToolsBehaviour.Instance?.ReloadContentTabs();
    }

    public static DebugToolsLanguageSelector Build(SceneObject page)
    {
        SceneObject box = DebugUI.Area(page, "Languages", new Vector2(1000f, 300f), Vector2.Zero);
        var selector = box.AddComponent<DebugToolsLanguageSelector>();
        DebugUI.Text(box, "Title", "语言 Language", new Vector2(600f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        List<string> names = OrderedNames();
        for (int i = 0; i < names.Count; i++)
        {
            // Declared inside the loop, so each button's lambda holds its own name.
            string name = names[i];
            // Five buttons to a row, 190 apart, with rows 44 apart: index 7 is column 2 of row 1,
            // at (380, 88).
            DebugUI.Button(box, "Language" + name, LabelOf(name), new Vector2(180f, 36f), new Vector2(i % 5 * 190f, 44f + i / 5 * 44f), () => selector.Choose(name), 15f);
        }
        return selector;
    }
}

/// <summary>Sets the player's region (which missions are offered) and reloads the menu.</summary>
public sealed class DebugToolsPlayerRegionButton : Component
{
    public CountryCodes _playerRegion;

    public void OnPlayerRegionButtonOnClick()
    {
        // The region is set before the menu loads, so the scene starts with the new one.
        PlayerDataManager.Instance?.SetPlayerRegion(_playerRegion);
        if (World.SceneRegistry.Contains("Menu"))
            World.LoadScene("Menu");
    }

    public static void BuildAll(SceneObject page, Vector2 offset)
    {
        SceneObject box = DebugUI.Area(page, "Regions", new Vector2(1000f, 200f), offset);
        // The text starts empty because DebugRegionTitle writes it whenever it is enabled.
        box.AddComponent<DebugRegionTitle>().title = DebugUI.Text(box, "Title", "", new Vector2(600f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        CountryCodes[] codes = Enum.GetValues<CountryCodes>();
        for (int i = 0; i < codes.Length; i++)
        {
            // The button starts with an empty handler because the region component lives on the
            // button's own object, which does not exist until this call returns; the real handler
            // is attached below. Nine buttons fill a row, so index 10 sits at (100, 82).
            Button button = DebugUI.Button(box, "Region" + codes[i], codes[i].ToString(), new Vector2(90f, 34f), new Vector2(i % 9 * 100f, 40f + i / 9 * 42f), () => { }, 15f);
            var region = button.Object.AddComponent<DebugToolsPlayerRegionButton>();
            region._playerRegion = codes[i];
            button.Clicked += region.OnPlayerRegionButtonOnClick;
        }
    }
}

/// <summary>Shows, animates and hides a story character.</summary>
public sealed class DebugToolsCharacterTester : Component
{
    /// <summary>
    /// The order decides both where a button stands and what selectedIndex means.
    /// </summary>
    public static readonly string[] Names = ["finn", "berry", "gemma", "jackbot", "pellet"];
    public int selectedIndex;

    /// <summary>
    /// An index outside the array gives the first name: −1 and 5 both yield "finn".
    /// </summary>
    public static string NameAt(int index) => index >= 0 && index < Names.Length ? Names[index] : Names[0];

    /// <summary>
    /// Showing goes through EnsureIn for this object's scene, while hiding and animating use the
    /// existing Instance and do nothing when there is none.
    /// </summary>
    public void ShowCharacter() => CharacterSingleton.EnsureIn(Object.Scene)?.ShowOnlyCharacter(NameAt(selectedIndex), true);

    public void HideCharacter() => CharacterSingleton.Instance?.HideCharacterSingleton(true, null);

    public void SetCharacterAnimation(string animation) => CharacterSingleton.Instance?.SetActiveCharacterAnimation(animation);
}

/// <summary>Plays a typed text ("|" between lines) as the story character's dialogue, with the menu out of the way.</summary>
public sealed class DebugToolsCharacterDialogue : Component
{
    public InputField? _inputField;

    public void OnStartButtonOnClick()
    {
        // The debug menu is toggled before the character is looked up, so it has changed even if
        // no character can be had.
        Object.GetComponentInParent<DebugToolsBehaviour>()?.ToggleActive();
        if (CharacterSingleton.EnsureIn(Object.Scene) is not { } character)
            return;
        // The callback hides the character again. A missing input field counts as empty text.
        character.SetLocalizedDialogue(_inputField?.Text ?? "", () => character.HideCharacterSingleton(true, null));
        // Setting the dialogue is followed by this call for its first line, so the order of the
        // two must stay.
        character.SayNextLine();
    }

    public void OnClearButtonOnClick()
    {
        if (_inputField != null)
            _inputField.Text = "";
    }

    public static void Build(SceneObject page)
    {
        SceneObject box = DebugUI.Area(page, "Characters", new Vector2(1000f, 300f), Vector2.Zero);
        var tester = box.AddComponent<DebugToolsCharacterTester>();
        DebugUI.Text(box, "Title", "故事角色 Story characters", new Vector2(600f, 30f), Vector2.Zero, 20f, DebugUI.Accent);
        for (int i = 0; i < DebugToolsCharacterTester.Names.Length; i++)
        {
            // A for loop has one variable for all its passes. Without this copy every button would
            // read i after the loop, which is 5, and NameAt would turn that into "finn".
            int index = i;
            DebugUI.Button(box, "Show" + DebugToolsCharacterTester.Names[i], DebugToolsCharacterTester.Names[i], new Vector2(120f, 36f), new Vector2(i * 130f, 44f), () =>
            {
                tester.selectedIndex = index;
                tester.ShowCharacter();
            }, 15f);
        }
        // Placed one step after the last name, at x = 5 × 130 = 650, so it moves along when Names
        // grows.
        DebugUI.Button(box, "Hide", "隐藏 Hide", new Vector2(120f, 36f), new Vector2(DebugToolsCharacterTester.Names.Length * 130f, 44f), tester.HideCharacter, 15f);
        var dialogue = box.AddComponent<DebugToolsCharacterDialogue>();
        dialogue._inputField = DebugUI.Field(box, "Dialogue", "对白，行间用 | (lines split at |)", new Vector2(640f, 38f), new Vector2(0f, 100f), 16f);
        DebugUI.Button(box, "Start", "播放 Play", new Vector2(120f, 38f), new Vector2(650f, 100f), dialogue.OnStartButtonOnClick, 15f);
        DebugUI.Button(box, "Clear", "清空 Clear", new Vector2(120f, 38f), new Vector2(780f, 100f), dialogue.OnClearButtonOnClick, 15f);
    }
}

/// <summary>The region section's title, with the player's region as it is when the section shows.</summary>
public sealed class DebugRegionTitle : Component
{
    public UIText? title;

    /// <summary>
    /// The region is read at enabling and not followed afterwards; "-" stands for a missing player
    /// data manager.
    /// </summary>
    protected override void OnEnable()
    {
        if (title != null)
            title.Text = "地区 Region: " + (PlayerDataManager.Instance?.PlayerRegion.ToString() ?? "-");
    }
}
