/*
 * Shows a grid of achievements with a percentage and bar for each, plus a tally the player can
 * share. Open replaces any screen already open, builds the rows at 0% and stores the new screen in
 * s_open; Start then requests the percents. The answer arrives through the static
 * OnAchievementProgressAnswer, which finds the screen by s_open, refills _percents and calls
 * Refresh to redraw. Closing destroys the object, and OnDestroy clears the slot and the back-key
 * action.
 */
using System.Globalization;
using System.Numerics;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The achievements screen of this build: the 35 rows with the percent our server keeps for each,
/// and a share button that copies the player's tally.
/// </summary>
public sealed class AchievementsScreen : Component
{
    public const string EscapeActionId = "achievements";
    public const int SortOrder = 24000;
    const int Columns = 5;

    /// <summary>
    /// The one open screen, or null; the answer handler has no other way to reach it.
    /// </summary>
    static readonly StateSlot<AchievementsScreen?> s_open = new();
    static readonly Color Done = Color.Parse("#66BB6A");
    static readonly Color Going = Color.Parse("#FFCA28");

    /// <summary>
    /// Percents by achievement key, compared case-sensitively and kept as received; Refresh clamps
    /// them only for display. Empty until an answer arrives.
    /// </summary>
    readonly Dictionary<string, double> _percents = new(StringComparer.Ordinal);
    /// <summary>
    /// The parts of each row that change, kept by Build so that Refresh can update them without
    /// rebuilding. Its count is the total in both tallies.
    /// </summary>
    readonly List<(string Key, UIText Percent, RectLayout Fill, UIImage FillImage)> _cells = [];
    UIText? _tally;

    /// <summary>Asks our server for the stored percents; the session's by default.</summary>
    public Func<MetaMessage, bool> Send { get; set; } = message => UserStateManager.Instance?.SendMessage(message) == true;

    public static AchievementsScreen? Current => s_open.Value;

    public IReadOnlyDictionary<string, double> Percents => _percents;

    /// <summary>The rows' completed count, out of 35.</summary>
    public int CompletedCount => _percents.Values.Count(percent => percent >= 100.0);

    public static AchievementsScreen Open(World world, AchievementManager achievements)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(achievements);
        s_open.Value?.Close();
        SceneObject root = world.CreateObject("Achievements");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        AchievementsScreen screen = root.AddComponent<AchievementsScreen>();
        screen.Build(achievements);
        s_open.Value = screen;
        // The back key closes the screen rather than asking to quit beneath it.
        InputManager.Require().RegisterEscapeAction(new InputAction(EscapeActionId, () => { screen.Close(); return true; }));
        return screen;
    }

    protected override void Start()
    {
        // Without a session the screen stays open with its rows at 0%.
        if (!Send(new AchievementProgressRequest()))
            Log.Warning("#AchievementsScreen - No session: the percents are not shown");
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this screen, so a late destruction cannot drop a
        // newer one.
        if (s_open.Value == this)
            s_open.Value = null;
        InputManager.Instance?.UnregisterEscapeAction(EscapeActionId);
    }

    /// <summary>
    /// Reached from the close button, the back key and Open; the check makes a second call do
    /// nothing. Cleanup sits in OnDestroy, so it also runs when the object is destroyed some other
    /// way.
    /// </summary>
    public void Close()
    {
        if (!Object.IsDestroyed)
            Object.Destroy();
    }

    /// <summary>Our server's answer; the session's dispatcher calls it on the main thread.</summary>
    public static void OnAchievementProgressAnswer(AchievementProgressAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        // An answer that comes after the screen was closed is dropped.
        if (s_open.Value is not { } screen)
            return;
        List<string> keys = answer.Keys ?? [];
        List<int> hundredths = answer.PercentHundredths ?? [];
        screen._percents.Clear();
        // Pairs keys and values by position up to the shorter list: five keys with three values
        // fill three entries. 4250 hundredths become 42.5, and a repeated key keeps its last
        // value.
        for (int i = 0; i < Math.Min(keys.Count, hundredths.Count); i++)
            screen._percents[keys[i]] = hundredths[i] / 100.0;
        screen.Refresh();
    }

    public void Share()
    {
        // The translated text is a format string: {0} is the completed count and {1} the number of
        // rows.
        string tally = string.Format(CultureInfo.InvariantCulture, Text("achievements_share_text"), CompletedCount, _cells.Count);
        SocialShare.ShareText(Text("achievements_title"), tally);
        AchievementManagerOf()?.SetAchievementValue(AchievementManager.AchievementType.ShareStats, 1);
    }

    static AchievementManager? AchievementManagerOf() => GameManager.Require().AchievementManager;

    void Refresh()
    {
        foreach (var (key, percentText, fill, fillImage) in _cells)
        {
            // A key the server did not send reads as 0; the clamp keeps the bar within its track.
            double percent = Math.Clamp(_percents.GetValueOrDefault(key), 0.0, 100.0);
            // One decimal only between 0 and 10, where whole numbers would hide small progress:
            // 7.5 shows "7.5%", 42.3 shows "42%".
            percentText.Text = percent.ToString(percent >= 10 || percent == 0 ? "0" : "0.#", CultureInfo.InvariantCulture) + "%";
            // Anchor and pivot sit at the left middle, so the bar grows rightwards: 50% is 94 of
            // 188 units.
            fill.Place(new Vector2(0f, 0.5f), new Vector2((float)(CellBarWidth * percent / 100.0), 8f), Vector2.Zero, new Vector2(0f, 0.5f));
            fillImage.Color = percent >= 100.0 ? Done : Going;
        }
        if (_tally != null)
            _tally.Text = string.Format(CultureInfo.InvariantCulture, Text("achievements_tally"), CompletedCount, _cells.Count);
    }

    /// <summary>
    /// Shared by the track and its fill, so that 100% covers the track exactly.
    /// </summary>
    const float CellBarWidth = 188f;

    void Build(AchievementManager achievements)
    {
        SceneObject backdrop = Fill(Object, "Backdrop");
        // Takes raycasts across the whole canvas, so clicks beside the frame land on the backdrop.
        Image(backdrop, null, Color.Black.WithAlpha(0.65f), raycast: true);
        SceneObject frame = Node(backdrop, "Frame", new Vector2(0.5f, 0.5f), new Vector2(1180f, 680f));
        Image(frame, Panel(Color.Parse("#1E2A47"), 26f, Gold), Color.White, raycast: true);
        Label(frame, "Title", Text("achievements_title"), 34f, Gold, new Vector2(600f, 50f), new Vector2(0f, 308f));
        _tally = Label(frame, "Tally", "", 22f, Color.Parse("#B3E5FC"), new Vector2(600f, 30f), new Vector2(0f, 274f));
        IReadOnlyList<AchievementManager.Achievement> rows = achievements.Achievements;
        for (int i = 0; i < rows.Count; i++)
        {
            int column = i % Columns, line = i / Columns;
            var at = new Vector2(-472f + column * 236f, 210f - line * 74f);
            SceneObject cell = Node(frame, "Row" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(224f, 66f), at);
            Image(cell, Panel(Color.Parse("#283A63"), 12f, Color.Parse("#4FC3F7"), 1.5f), Color.White);
            // Rows of the same type differ in name only by the required amount.
            string name = Text("achievement_kind_" + rows[i].type) + " ×" + rows[i].requiredAmount.ToString(CultureInfo.InvariantCulture);
            UIText label = Label(cell, "Name", name, 17f, Color.White, new Vector2(150f, 30f), new Vector2(-30f, 12f));
            label.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
            UIText percent = Label(cell, "Percent", "0%", 17f, Gold, new Vector2(60f, 30f), new Vector2(76f, 12f));
            SceneObject bar = Node(cell, "Bar", new Vector2(0.5f, 0.5f), new Vector2(CellBarWidth, 8f), new Vector2(0f, -16f));
            Image(bar, Panel(Color.Parse("#0D1730"), 4f, Color.Parse("#00000000"), 0f), Color.White);
            SceneObject fillObject = Node(bar, "Fill", new Vector2(0f, 0.5f), new Vector2(0f, 8f), Vector2.Zero, new Vector2(0f, 0.5f));
            UIImage fillImage = Image(fillObject, Panel(Color.White, 4f, Color.Parse("#00000000"), 0f), Going);
            // The key must equal the one the server sends, or the row stays at 0%.
            _cells.Add((rows[i].achievementKey, percent, fillObject.GetComponent<RectLayout>()!, fillImage));
        }
        TextButton(frame, "Share", "achievements_share", new Vector2(0.5f, 0f), new Vector2(220f, 58f), new Vector2(-120f, 44f),
            Color.Parse("#A5D6A7"), Color.Parse("#43A047"), Ink, Share, 24f);
        TextButton(frame, "Close", "close", new Vector2(0.5f, 0f), new Vector2(220f, 58f), new Vector2(120f, 44f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), Close, 24f);
        // Runs after the loop because the tally needs the full row count; it fills the tally
        // before an answer arrives.
        Refresh();
    }
}
