/*
 * Shows the player's lifetime statistics as a scrolling list and, on request, draws the same
 * entries into a PNG. Initialize builds the widgets once and then fills the list;
 * GetStatisticValues turns save, player and mode data into an ordered array, and the list labels
 * and the share image both address entries by their position in it. A tap on share starts a
 * routine that lays out temporary scene objects with their own camera and render texture, waits
 * while they are drawn, reads the pixels back and passes the PNG to Write, which reports through
 * the notice label. InstantiateScrollTiles has to run after Build and before a share, because it
 * records the entry count that sizes the image.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Font = Qv.Engine.Rendering.Text.Font;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.IO;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Statistics;

/// <summary>One line of the statistics: the localized title and the formatted value.</summary>
public readonly record struct StatisticsMenuEntry(string FieldTitle, string FieldValue);

/// <summary>
/// The player's twenty lifetime statistics from the save's statistics record, the inventory and the
/// mode counters, one row each; the share button renders them in two columns to a PNG in the data folder.
/// </summary>
public sealed class StatisticsMenu : AsyncMenuBase
{
    /// <summary>
    /// The distance from one row to the next, not the height of its panel: the panel is 4 units
    /// shorter, which leaves the gap between rows.
    /// </summary>
    public const float RowHeight = 44f;
    public const int ShareWidth = 612;
    public const float ShareHeaderHeight = 109f;
    public const float ShareFooterHeight = 45f;
    public const float ShareRowHeight = 36f;
    /// <summary>
    /// The share root and its camera both stand at this x, so everything under the root is laid out
    /// around zero and still lands in the middle of the image.
    /// </summary>
    public const float ShareImageX = 1000f;

    /// <summary>
    /// When false, a share still renders and encodes the image, but no file is written, no notice
    /// is shown and LastScreenShotPath keeps its value.
    /// </summary>
    public bool saveScreenShot = true;

    /// <summary>
    /// Value labels in entry order; UpdateStatisticsValues matches them to fresh entries by index,
    /// so the order must stay that of GetStatisticValues.
    /// </summary>
    readonly List<UIText> _scrollTileReferences = [];
    SceneObject? _content;
    UIText? _notice;
    /// <summary>
    /// Set from the tap until ShareRoutine has finished; it serves both as the guard against a
    /// second share and as the source of IsSharing.
    /// </summary>
    Routine? _shot;
    /// <summary>
    /// This and the two fields below hold the temporary objects of a running share. They are fields
    /// rather than locals so that OnDestroy can free them when the routine does not reach its own
    /// cleanup.
    /// </summary>
    SceneObject? _shareRoot;
    SceneObject? _shareCamera;
    RenderTexture? _shareTexture;
    bool _built;

    /// <summary>
    /// The number of entries when the rows were made. ScreenShotRoutine takes the image height and
    /// the number of pairs from it, so it stays 0, and the image has no tiles, until
    /// InstantiateScrollTiles has run.
    /// </summary>
    public int entriesCount;

    /// <summary>The path of the last share image written, or null.</summary>
    public string? LastScreenShotPath { get; private set; }

    /// <summary>Where the share image goes; the settings file's folder by default.</summary>
    public string? ScreenShotFolder { get; set; }

    public IReadOnlyList<UIText> ValueLabels => _scrollTileReferences;

    /// <summary>
    /// Empty before Build and while the label is hidden, so a text left in an inactive label is not
    /// reported.
    /// </summary>
    public string Notice => _notice is { Object.ActiveSelf: true } ? _notice.Text : "";

    public bool IsSharing => _shot is not null;

    public override void Initialize()
    {
        if (_built)
            return;
        // Set before the work, so a repeated call returns early instead of adding a second screen
        // and a second set of rows. Build goes first because InstantiateScrollTiles dereferences
        // the content node it creates.
        _built = true;
        Build();
        InstantiateScrollTiles();
    }

    public override void OnEnterMenu() => AnalyticsController.SendUIFlowEvent("statistics");

    public override bool OnClickBackButtonClick()
    {
        AsyncMenuHandler.Require().CloseMenu(null, 1);
        return true;
    }

    /// <summary>
    /// Reads the current save and player and passes them to the overload below. Without a
    /// statistics record or without a player the result is an empty array, never null, and the log
    /// line is the same in both cases; callers then make or update no rows.
    /// </summary>
    public static StatisticsMenuEntry[] GetStatisticValues()
    {
        Save.Statistics? stats = PlayerDataManager.Instance?.PlayerData?.statistics;
        if (stats is null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            Log.Info("stats null");
            return [];
        }
        return GetStatisticValues(stats, player, ResourceManagerMono.Instance);
    }

    /// <summary>
    /// Works from its arguments alone apart from text lookup and logging. A null record or player
    /// throws, while a null registry is handed on to the collection counts. The order of the list
    /// is the order of the rows and of the pairs in the share image, so moving an entry moves it in
    /// both.
    /// </summary>
    public static StatisticsMenuEntry[] GetStatisticValues(Save.Statistics stats, PlayerModel player, ResourceManagerMono? registry)
    {
        ArgumentNullException.ThrowIfNull(stats);
        ArgumentNullException.ThrowIfNull(player);
        string cars = Collection("cars", ResourceManagerMono.CollectionCount(ItemType.Car, player, registry));
        string helmets = Collection("helmets", ResourceManagerMono.CollectionCount(ItemType.Helmet, player, registry));
        string arenas = Collection("levels", ResourceManagerMono.CollectionCount(ItemType.Level, player, registry));
        PlayerGameModesModel modes = player.GameModes;
        var entries = new List<StatisticsMenuEntry>
        {
            new(Text("cars_unlocked"), cars),
            new(Text("helmets_unlocked"), helmets),
            new(Text("arenas_unlocked"), arenas),
            new(Text("singleplayer_matches_played"), Number(modes.GetGameModeGamesPlayedCount(LogicGameMode.Classic1P))),
            new(Text("multiplayer_matches_played"), Number(modes.GetGameModeGamesPlayedCount(LogicGameMode.Classic2P))),
            new(Text("singleplayer_matches_won"), Number(stats.gamesWon1PScore)),
            new(Text("koth_played"), Number(modes.GetGameModeGamesPlayedCount(LogicGameMode.KOTH))),
            new(Text("koth_average_score"), stats.kotAverageScore.ToString("0.00", CultureInfo.InvariantCulture)),
            new(Text("helmets_smashed"), Number(stats.helmetSmashed)),
            new(Text("missions_completed"), Number(modes.GetGameModeGamesPlayedCount(LogicGameMode.Missions))),
            new(Text("superstar_missions_completed"), Number(stats.superstarMissionCompleted)),
            new(Text("hardcore_missions_completed_statistics"), Number(stats.hardcoreMissionCompleted)),
            new(Text("killed_by_meteor"), Number(stats.killedByMeteor)),
            new(Text("killed_by_water"), Number(stats.killedByWater)),
            new(Text("flawless_victories"), Number(stats.flawlessVictories)),
            new(Text("headshots"), Number(stats.headshots)),
            new(Text("unicorns_killed"), Number(stats.unicornsKilled)),
            new(Text("total_playtime"), stats.totalPlayTimeHours.ToString("0.00", CultureInfo.InvariantCulture)),
            new(Text("favorite_car"), CarName(stats.FavoriteCar())),
            new(Text("deadliest_nemesis"), CarName(stats.NemesisCar())),
        };
        // The share image takes entries two at a time, so an odd list gets a blank partner for its
        // last entry. The twenty entries above are even and need none; with a twenty-first, the
        // blank would make it 22, or eleven pairs.
        if (entries.Count % 2 == 1)
            entries.Add(new StatisticsMenuEntry("", ""));
        return [.. entries];
    }

    /// <summary>"n/m    p.p%"; a kind without obtainable records counts as 0.0 %, not a division by zero.</summary>
    public static string CollectionValue(int unlocked, int available)
    {
        // The cast forces a fractional division; with whole numbers, anything short of a full
        // collection would come out as 0. For example, 7 of 20 gives 0.35, then 35, and the text
        // "7/20    35.0%".
        float percentage = available > 0 ? unlocked / (float)available * 100f : 0f;
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}    {2:0.0}%", unlocked, available, percentage);
    }

    /// <summary>
    /// Logs the count with the unrounded percentage, then returns the text from CollectionValue,
    /// which works the percentage out again and rounds it to one decimal. The kind is used in the
    /// log only.
    /// </summary>
    static string Collection(string kind, (int Owned, int Total) count)
    {
        (int unlocked, int available) = count;
        float percentage = available > 0 ? unlocked / (float)available * 100f : 0f;
        Log.Info($"unlocked {kind}: {unlocked} available {kind}: {available} percentage {percentage.ToString(CultureInfo.InvariantCulture)}");
        return CollectionValue(unlocked, available);
    }

    /// <summary>
    /// An empty key gives an empty value without a text lookup, so the row keeps its title and
    /// shows nothing beside it.
    /// </summary>
    static string CarName(string key) => key.Length == 0 ? "" : Text(key);

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds rows and labels without removing earlier ones, so a second call would stack a duplicate
    /// set on the first; Initialize calls it once. It needs the content node from Build.
    /// </summary>
    public void InstantiateScrollTiles()
    {
        Log.Info("instantiating scroll tiles");
        StatisticsMenuEntry[] entries = GetStatisticValues();
        entriesCount = entries.Length;
        SceneObject content = _content!;
        // The content starts with height 0 and is stretched here to hold the rows, which gives the
        // scroll view its range: twenty rows make 880 units inside a viewport of 520.
        if (content.GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = new Vector2(layout.SizeDelta.X, RowHeight * entries.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            // Rows hang down from the content's top edge and are placed by their centres, hence
            // the half: row 0 is at -22, row 1 at -66, and row 19 at -858, ending exactly at the
            // 880 the content was given.
            SceneObject row = Node(content, "Stat" + i, new Vector2(0.5f, 1f), new Vector2(760f, RowHeight - 4f),
                new Vector2(0f, -RowHeight * (i + 0.5f)), new Vector2(0.5f, 0.5f));
            Image(row, Panel(i % 2 == 0 ? Color.Parse("#ECEFF1") : Color.Parse("#FFFFFF"), 12f, Color.Parse("#CFD8DC"), 1.5f), Color.White);
            UIText value = Label(row, "Value", entries[i].FieldValue, 22f, Color.Parse("#1565C0"), new Vector2(300f, 36f), new Vector2(215f, 0f));
            value.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Right;
            UIText title = Label(row, "Title", entries[i].FieldTitle, 22f, Ink, new Vector2(420f, 36f), new Vector2(-150f, 0f));
            title.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
            _scrollTileReferences.Add(value);
        }
    }

    /// <summary>
    /// Rewrites the values in place and leaves titles and row count alone. The loop stops at the
    /// shorter of the two lists, so with no data the array is empty and the labels keep their last
    /// text.
    /// </summary>
    public void UpdateStatisticsValues()
    {
        StatisticsMenuEntry[] entries = GetStatisticValues();
        for (int i = 0; i < entries.Length && i < _scrollTileReferences.Count; i++)
            _scrollTileReferences[i].Text = entries[i].FieldValue;
    }

    /// <summary>Renders the share image; a second tap while one is being made is ignored.</summary>
    public void OnClickShare()
    {
        if (_shot is not null)
            return;
        _shot = StartRoutine(ShareRoutine());
    }

    /// <summary>
    /// Wraps the real work so that _shot is cleared once it has ended, which lets the next tap
    /// start a new share. ScreenShotRoutine run on its own does not touch _shot, so IsSharing does
    /// not report it.
    /// </summary>
    IEnumerator ShareRoutine()
    {
        yield return ScreenShotRoutine();
        _shot = null;
    }

    /// <summary>The share image's height: the header, a row per two entries and the footer.</summary>
    public static int ShareHeight(int count) => (int)(count / 2 * ShareRowHeight + ShareHeaderHeight + ShareFooterHeight);

    public IEnumerator ScreenShotRoutine()
    {
        Log.Info("screenshot routine");
        // The count comes from when the rows were made, while the entries are read afresh, so the
        // two can differ if player data came or went in between. The tile loop below checks both
        // for that reason.
        int count = entriesCount;
        StatisticsMenuEntry[] entries = GetStatisticValues();
        Log.Info("static values count: " + entries.Length);
        // The height of all tile rows. The division is between whole numbers, as in ShareHeight,
        // and the two must agree or the footer leaves the bottom edge: 20 entries give 10 rows and
        // 360, and with header 109 and footer 45 the image is 514 high.
        float a = count / 2 * ShareRowHeight;
        int height = ShareHeight(count);
        Font font = Localization.LocalizationManager.Instance?.GetCurrentFontFamily() ?? Font.Default;

        // The image is laid out in the world, away from the menu's view, in pixel units of its camera.
        SceneObject root = _shareRoot = World.CreateObject("StatisticsShare");
        root.Transform.Position = new Vector2(ShareImageX, 0f);
        var texture = _shareTexture = new RenderTexture(ShareWidth, height, "statistics share");
        SceneObject cameraObject = _shareCamera = World.CreateObject("StatisticsShareCamera");
        cameraObject.Transform.Position = new Vector2(ShareImageX, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        // Half the image height, so one world unit covers one pixel and the view runs from -257 to
        // 257 for a height of 514; the layout below counts down from that upper edge.
        camera.OrthographicSize = height / 2f;
        camera.BackgroundColor = Color.Parse("#1E3A6E");
        camera.TargetTexture = texture;
        camera.Depth = -100f;

        float top = height * 0.5f;
        Box(root, "Header", new Vector2(0f, top - ShareHeaderHeight / 2f), new Vector2(ShareWidth, ShareHeaderHeight), Color.Parse("#0B1226"));
        Words(root, "HeaderText", Text("statistics_title"), new Vector2(0f, top - ShareHeaderHeight / 2f), 44f, Gold, font);
        // Each pass places entries 2r and 2r + 1 side by side. The last condition keeps the
        // right-hand index inside the array, so an empty array draws no tiles even when the count
        // is 20.
        for (int r = 0; count >= 2 && r < count / 2 && 2 * r + 1 < entries.Length; r++)
        {
            // The centre of row r, below the header. With a height of 514, row 0 is at 257 - 109 -
            // 18 = 130 and row 9 at -194, whose lower edge of -212 is where the footer begins.
            float y = top - ShareHeaderHeight - ShareRowHeight * r - ShareRowHeight / 2f;
            Tile(root, "Left" + r, entries[2 * r], new Vector2(-ShareWidth / 4f, y), font, r);
            // The right tile gets the shade of the next row, so light and dark alternate across as
            // well as down and form a checkerboard.
            Tile(root, "Right" + r, entries[2 * r + 1], new Vector2(ShareWidth / 4f, y), font, r + 1);
        }
        Box(root, "Footer", new Vector2(0f, top - ShareHeaderHeight - a - ShareFooterHeight / 2f), new Vector2(ShareWidth, ShareFooterHeight), Color.Parse("#0B1226"));
        Words(root, "FooterText", Text("statistics_share_footer"), new Vector2(0f, top - ShareHeaderHeight - a - ShareFooterHeight / 2f), 22f, Color.White, font);

        // One drawing into the target is enough; the camera is switched off for the wait.
        yield return null;
        yield return null;
        // Switched off only after both yields, since the camera has to be enabled for the texture
        // to receive a picture; the pixels are read after the wait that follows.
        camera.Enabled = false;
        yield return Wait.RealSeconds(0.5f);

        // The finally block runs after a written image, after the early exit and after an
        // exception from reading or encoding, so the temporary objects are removed in each case.
        // The pixels must be read inside the try, because the texture is released in the finally.
        try
        {
            RenderSystem? render = World.GetSystem<RenderSystem>();
            if (render is null)
            {
                ShowNotice("statistics_share_failed", "");
                yield break;
            }
            byte[] png = Png.Encode(render.ReadPixels(texture));
            if (saveScreenShot)
                Write(png);
        }
        finally
        {
            // The camera lets go of the texture before DestroyShareImage releases it, so it does
            // not keep a released target.
            camera.TargetTexture = null;
            DestroyShareImage();
            GameManager.Instance?.AchievementManager.SetAchievementValue(AchievementManager.AchievementType.ShareStats, 1);
        }
    }

    // Leaving the menu while the picture is made must not leave its camera drawing in the scene.
    protected override void OnDestroy() => DestroyShareImage();

    /// <summary>
    /// Called both from the end of the routine and from OnDestroy, so it must stand being run
    /// twice: objects already destroyed are skipped and the fields are cleared, which leaves a
    /// second call nothing to do.
    /// </summary>
    void DestroyShareImage()
    {
        if (_shareCamera is { IsDestroyed: false })
            _shareCamera.Destroy();
        if (_shareRoot is { IsDestroyed: false })
            _shareRoot.Destroy();
        _shareCamera = _shareRoot = null;
        if (_shareTexture is { } texture)
            World.GetSystem<RenderSystem>()?.Release(texture);
        _shareTexture = null;
    }

    void Write(byte[] png)
    {
        // An explicitly set folder wins, then the settings store's data folder, then the resolved
        // default when there is no store.
        string folder = ScreenShotFolder ?? World.GetSystem<SettingsStore>()?.DataFolder ?? DataFiles.ResolveDataFolder([]);
        string path = Path.Combine(folder, ShareFileName(ShareTime()));
        try
        {
            // Creates the folder inside the try, so one that cannot be made ends in the failure
            // notice like a failed write. Only I/O and access errors are caught; anything else
            // passes through to the routine.
            Directory.CreateDirectory(folder);
            // Written beside and moved in, so a full disk never leaves half a picture under the name.
            string temporary = path + ".tmp";
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, path, overwrite: true);
            // Set after the move has succeeded, so a failed write leaves the path of the previous
            // image in place.
            LastScreenShotPath = path;
            // The picture's name is enough to find it; the whole path would run across the notice.
            ShowNotice("statistics_share_saved", Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("#StatisticsMenu - The share image could not be written to " + folder + ": " + e.Message);
            ShowNotice("statistics_share_failed", folder);
        }
    }

    // The game's clock, so a run on a pinned clock names its picture alike each time; the device's own before a session.
    static DateTime ShareTime() => OnlineManager.Instance is { } online ? online.Now().ToDateTime().ToLocalTime() : DateTime.Now;

    /// <summary>The share picture's file name at <paramref name="local"/>: a 24-hour time, so a morning's picture is never overwritten by the evening's.</summary>
    public static string ShareFileName(DateTime local) =>
        "ScreenShot-" + local.ToString("dd-MM-yyyy-HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// Looks up the text by key, puts the argument into its placeholder if it has one, and makes
    /// the label visible, which is also what lets Notice return it. Before Build there is no label
    /// and the call does nothing.
    /// </summary>
    void ShowNotice(string key, string argument)
    {
        if (_notice is null)
            return;
        _notice.Text = string.Format(CultureInfo.InvariantCulture, Text(key), argument);
        _notice.Object.SetActive(true);
    }

    /// <summary>
    /// The new object takes its place relative to the parent: the parent is set without keeping the
    /// world pose and the local position follows. A header at local x 0 under the share root
    /// therefore stands at world x 1000, in front of the share camera.
    /// </summary>
    static void Box(SceneObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        SceneObject o = parent.Scene!.CreateObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        SpriteRenderer sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Rectangle(size.X, size.Y, color, 0f);
    }

    static void Words(SceneObject parent, string name, string text, Vector2 at, float size, Color color, Font font)
    {
        SceneObject o = parent.Scene!.CreateObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        TextRenderer words = o.AddComponent<TextRenderer>();
        words.Text = text;
        words.Font = font;
        words.FontSize = size;
        words.Color = color;
    }

    /// <summary>
    /// Draws the panel first and then both texts at offsets from its centre. Each panel is 300 by
    /// 32 in a cell of 306 by 36, which leaves gaps of 6 between the columns and 4 between the
    /// rows.
    /// </summary>
    static void Tile(SceneObject parent, string name, StatisticsMenuEntry entry, Vector2 at, Font font, int shade)
    {
        Box(parent, name, at, new Vector2(ShareWidth / 2f - 6f, ShareRowHeight - 4f), shade % 2 == 0 ? Color.Parse("#ECEFF1") : Color.Parse("#CFD8DC"));
        Words(parent, name + "Title", entry.FieldTitle, at + new Vector2(-50f, 0f), 16f, Ink, font);
        Words(parent, name + "Value", entry.FieldValue, at + new Vector2(105f, 0f), 16f, Color.Parse("#1565C0"), font);
        Log.Info("tile value: " + entry.FieldValue);
        Log.Info("tile title: " + entry.FieldTitle);
    }

    /// <summary>How far the pattern behind the tiles moves for each step of the list.</summary>
    public const float BackdropParallax = 0.3f;

    /// <summary>
    /// Sixteen bands at a pitch of 90 make a backdrop of 1440. Twenty rows scroll by 880 - 520 =
    /// 360, of which the backdrop moves 0.3, or 108, so it covers the 520 viewport with room to
    /// spare; check this again if rows are added or the factor is raised.
    /// </summary>
    const int BackdropBands = 16;

    // Soft bands behind the tiles, taller than the view so the slower layer never shows its end.
    static SceneObject BuildBackdrop(SceneObject viewport)
    {
        SceneObject backdrop = Node(viewport, "Backdrop", new Vector2(0.5f, 1f), new Vector2(780f, BackdropBands * 90f), Vector2.Zero, new Vector2(0.5f, 1f));
        for (int i = 0; i < BackdropBands; i++)
        {
            // As wide as the view: the bands' ends show beside the tiles.
            SceneObject band = Node(backdrop, "Band", new Vector2(0.5f, 1f), new Vector2(776f, 44f),
                new Vector2(0f, -45f - i * 90f), new Vector2(0.5f, 0.5f));
            Image(band, Panel(Color.Parse(i % 2 == 0 ? "#90CAF9" : "#FFE082"), 10f, Color.Clear, 0f), Color.White);
        }
        return backdrop;
    }

    /// <summary>
    /// Creates the widgets and keeps the two that later steps need, the content node and the notice
    /// label. It adds no statistics; the content stays empty until InstantiateScrollTiles fills it.
    /// </summary>
    void Build()
    {
        SceneObject screen = Fill(Object, "Screen");
        Image(screen, Sprite.Rectangle(1f, 1f, Color.Parse("#27466F"), 0f) with { GradientEnd = Color.Parse("#101A30") }, Color.White, raycast: true);
        SceneObject header = Node(screen, "Title", new Vector2(0.5f, 1f), new Vector2(420f, 72f), new Vector2(0f, -20f), new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        Label(header, "Label", Text("statistics_title"), 40f, Gold, new Vector2(400f, 66f));

        SceneObject frame = Node(screen, "Frame", new Vector2(0.5f, 0.5f), new Vector2(800f, 540f), new Vector2(0f, -40f));
        Image(frame, Panel(Color.White, 22f, Ink), Color.White);
        SceneObject viewport = Node(frame, "Viewport", new Vector2(0.5f, 0.5f), new Vector2(780f, 520f));
        viewport.AddComponent<RectMask>();
        SceneObject backdrop = BuildBackdrop(viewport);
        _content = Node(viewport, "Content", new Vector2(0.5f, 1f), new Vector2(780f, 0f), new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        Qv.Engine.UI.ScrollView scroll = viewport.AddComponent<Qv.Engine.UI.ScrollView>();
        scroll.Content = _content.GetComponent<RectLayout>();
        scroll.Horizontal = false;
        // The pattern behind the tiles trails the list, so scrolling shows depth. Its list is given before it
        // first wakes, or it would switch itself off for want of one.
        backdrop.SetActive(false);
        // Added while the backdrop is inactive, so the scroll view and the factor are in place
        // before SetActive(true) wakes the element; setting them after activation would be too
        // late.
        UI.Effects.ParallaxElement parallax = backdrop.AddComponent<UI.Effects.ParallaxElement>();
        parallax._scrollRect = scroll;
        parallax._multiplier = BackdropParallax;
        backdrop.SetActive(true);

        // The click action is empty on purpose of the wiring here: closing is left to the
        // AsyncMenuButton added to the same object, with closeOnClick set.
        TextButton(screen, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 60f), new Vector2(100f, -52f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, () => { }, 24f)
            .AddComponent<AsyncMenuButton>().closeOnClick = true;
        TextButton(screen, "Share", "statistics_share", new Vector2(1f, 1f), new Vector2(170f, 60f), new Vector2(-110f, -120f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OnClickShare, 24f);
        // Starts empty and hidden; ShowNotice fills it and switches it on when a share has been
        // saved or has failed.
        _notice = Label(screen, "Notice", "", 18f, Color.White, new Vector2(1100f, 30f), new Vector2(0f, -340f));
        _notice.Object.GetComponent<RectLayout>()!.AnchorMin = new Vector2(0.5f, 0.5f);
        _notice.Object.SetActive(false);
    }
}
