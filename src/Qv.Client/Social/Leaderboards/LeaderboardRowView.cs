/*
 * Shows one player's result in a line that can open to reveal their cars. Build creates the nodes
 * on an existing row object and leaves it empty; Setup fills it, Clear empties it and Hide also
 * switches it off, so a row can be reused for other data. A tap flips the collapsed flag and
 * starts an animation that Update carries out frame by frame, with the list told through
 * ToggleAction. SetCollapsedStatus sets the same state directly, without animation or callback.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Social.Emblems;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Leaderboards;

/// <summary>
/// One leaderboard row: medal or rank, flag, emblem, name, crew and score; a tap opens it to show the
/// player's cars. Also the player's own row.
/// </summary>
public sealed class LeaderboardRowView : Component
{
    /// <summary>
    /// Seconds for the height change in either direction; Update divides the elapsed time by it.
    /// </summary>
    public const float AnimationDuration = 0.2f;
    public const int CarSlots = 3;

    // Gold, silver, bronze and the plain look; the own row has its own greens.
    static readonly Color[] s_medals = [Color.Parse("#FFD54F"), Color.Parse("#CFD8DC"), Color.Parse("#D7A86E"), Color.Parse("#90A4AE")];
    /// <summary>
    /// The three colour tables are indexed by the same slot, 0 to 3, so they need to keep the same
    /// length and order.
    /// </summary>
    static readonly Color[] s_backgrounds = [Color.Parse("#5D4A1A"), Color.Parse("#3E4A56"), Color.Parse("#4E3A2A"), Color.Parse("#2A3A55")];
    static readonly Color[] s_ownBackgrounds = [Color.Parse("#4E6B1F"), Color.Parse("#3F6B4A"), Color.Parse("#55602A"), Color.Parse("#2E5D3A")];

    UIImage? _background;
    UIImage? _medal;
    UIText? _rank;
    UIImage? _flag;
    UIText? _flagLetters;
    UIText? _name;
    UIText? _score;
    EmblemController? _emblem;
    UIText? _crewName;
    SceneObject? _noCrew;
    EmblemController? _crewEmblem;
    RectLayout? _rect;
    RectLayout? _carStrip;
    readonly List<UIImage> _carImages = [];
    /// <summary>
    /// Height of the closed row, taken from its layout in Build.
    /// </summary>
    float _baseHeight;
    /// <summary>
    /// The extra height of the car strip, not the total: a base of 46 opens to 46 + 64 = 110.
    /// </summary>
    float _targetHeight = 64f;
    /// <summary>
    /// Flips at the tap, not when the animation ends, so it names the state the row is heading for.
    /// </summary>
    bool _collapsed = true;
    bool _animating;
    float _elapsed;

    /// <summary>Told when the row starts opening (open, full height) and when it has closed (closed, base height).</summary>
    public Action<bool, int>? ToggleAction { get; set; }

    public bool HasData { get; private set; }
    public bool IsCurrentPlayer { get; private set; }
    public bool IsCollapsed => _collapsed;
    public bool IsAnimating => _animating;
    public float BaseHeight => _baseHeight;
    public float TargetHeight => _targetHeight;
    public float Height => _rect?.SizeDelta.Y ?? 0f;
    public bool CarStripShown => _carStrip?.Object.ActiveSelf ?? false;
    public int BackgroundSlot { get; private set; } = 3;
    public bool MedalShown => _medal?.Object.ActiveSelf ?? false;
    public string RankShown => _rank?.Text ?? "";
    public string ScoreShown => _score?.Text ?? "";
    public string NameShown => _name?.Text ?? "";
    public string CrewShown => _crewName is { Object.ActiveSelf: true } crew ? crew.Text : "";
    public bool NoCrewShown => _noCrew?.ActiveSelf ?? false;
    public int CarsShown => _carImages.Count(image => image.Object.ActiveSelf);
    public Sprite? FlagShown => _flag?.Sprite;
    public string FlagLettersShown => _flagLetters is { Object.ActiveSelf: true } letters ? letters.Text : "";

    /// <summary>
    /// The row object supplies the size, with 46 by 880 as fallback when it has no layout. Ends
    /// with Clear, so Setup is needed before the row shows a player or reacts to a tap.
    /// </summary>
    public static LeaderboardRowView Build(SceneObject row, Color background)
    {
        LeaderboardRowView view = row.AddComponent<LeaderboardRowView>();
        view._rect = row.GetComponent<RectLayout>();
        view._baseHeight = view._rect?.SizeDelta.Y ?? 46f;
        float width = view._rect?.SizeDelta.X ?? 880f;
        view._background = Image(row, Panel(Color.White, 14f, Color.Black.WithAlpha(0.3f), 2f), background);
        // A transparent image stretched over the whole row catches the taps, including those on
        // the opened strip, since it grows with the row.
        SceneObject hit = Node(row, "Hit", new Vector2(0.5f, 0.5f), Vector2.Zero);
        hit.GetComponent<RectLayout>()!.Stretch();
        Image(hit, null, Color.Clear, raycast: true);
        ClickButton(hit, view.OnClickListener);

        // The row's own line stays at the top while the car strip opens beneath it.
        SceneObject main = Node(row, "Main", new Vector2(0.5f, 1f), new Vector2(width, view._baseHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        SceneObject medal = Node(main, "Medal", new Vector2(0f, 0.5f), new Vector2(38f, 38f), new Vector2(40f, 0f), new Vector2(0.5f, 0.5f));
        view._medal = Image(medal, Sprite.Circle(1f, Color.White), s_medals[0]);
        // Placed from the centre, so -width / 2 + 40 puts it at the medal's x of 40 from the left
        // edge, and the number sits on the medal.
        view._rank = Label(main, "Rank", "", 24f, Color.White, new Vector2(70f, 40f), new Vector2(-width / 2f + 40f, 0f));
        SceneObject flag = Node(main, "Flag", new Vector2(0f, 0.5f), new Vector2(45f, 30f), new Vector2(104f, 0f), new Vector2(0.5f, 0.5f));
        view._flag = Image(flag, null, Color.White);
        // A country without a flag of its own shows its letters on the neutral one.
        view._flagLetters = Label(flag, "Code", "", 14f, Color.White, new Vector2(45f, 30f));
        view._emblem = Node(main, "Emblem", new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(156f, 0f), new Vector2(0.5f, 0.5f)).AddComponent<EmblemController>();
        view._name = Label(main, "Name", "", 24f, Color.White, new Vector2(300f, 40f), new Vector2(-width / 2f + 330f, 0f));
        view._name.Alignment = TextAlignment.Left;
        view._crewEmblem = Node(main, "CrewEmblem", new Vector2(0.5f, 0.5f), new Vector2(30f, 30f), new Vector2(95f, 0f)).AddComponent<EmblemController>();
        view._crewName = Label(main, "Crew", "", 20f, Color.Parse("#B3E5FC"), new Vector2(150f, 36f), new Vector2(190f, 0f));
        view._noCrew = Label(main, "NoCrew", Text("leaderboard_no_crew"), 18f, Color.Parse("#90A4AE"), new Vector2(150f, 36f), new Vector2(170f, 0f)).Object;
        view._score = Label(main, "Score", "", 26f, Gold, new Vector2(160f, 40f), new Vector2(width / 2f - 90f, 0f));

        // Hangs directly below the main line and starts with height 0. The mask uncovers the cars
        // as the strip grows.
        SceneObject strip = Node(row, "Cars", new Vector2(0.5f, 1f), new Vector2(width - 20f, 0f), new Vector2(0f, -view._baseHeight), new Vector2(0.5f, 1f));
        strip.AddComponent<RectMask>();
        view._carStrip = strip.GetComponent<RectLayout>();
        for (int i = 0; i < CarSlots; i++)
        {
            // The middle slot is the centre, so the three cars stand at -130, 0 and 130. Changing
            // CarSlots would put them off centre.
            SceneObject car = Node(strip, "Car" + i, new Vector2(0.5f, 1f), new Vector2(96f, 54f), new Vector2((i - 1) * 130f, -4f), new Vector2(0.5f, 1f));
            view._carImages.Add(Image(car, null, Color.White));
        }
        strip.SetActive(false);
        view.Clear();
        return view;
    }

    /// <summary>
    /// Sets or hides each field again, because the row may still hold another player. It does not
    /// touch the open or closed state; SetCollapsedStatus is there for that.
    /// </summary>
    public void Setup(PlayerScore data, bool isCurrentPlayer, LogicGameMode gameMode)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Undoes an earlier Hide.
        Object.SetActive(true);
        HasData = true;
        IsCurrentPlayer = isCurrentPlayer;
        if (_name != null)
            _name.Text = data.PlayerName ?? "";
        if (_score != null)
            _score.Text = LeaderboardFormat.Score(data.Score);
        // Used directly as an index into the colour tables, so it has to stay within 0 to 3.
        BackgroundSlot = LeaderboardFormat.RankSlot(data.Rank);
        bool medal = data.Rank is >= 1 and <= 3;
        if (_medal != null)
        {
            _medal.Object.SetActive(medal);
            _medal.Color = s_medals[BackgroundSlot];
        }
        if (_rank != null)
        {
            _rank.Text = LeaderboardFormat.RankText(data.Rank);
            // Dark on a medal, white on the plain row background.
            _rank.Color = medal ? Ink : Color.White;
        }
        if (_background != null)
            _background.Color = (isCurrentPlayer ? s_ownBackgrounds : s_backgrounds)[BackgroundSlot];
        if (_flag != null)
        {
            string code = FlagSpriteUtility.CodeFor(data.Country);
            _flag.Sprite = FlagSpriteUtility.GetFlagSprite(code);
            _flag.Object.SetActive(_flag.Sprite != null);
            // Letters appear only for a real country code that has no flag of its own; the neutral
            // code shows just its flag.
            bool letters = code != FlagSpriteUtility.NeutralCode && !FlagSpriteUtility.HasOwnFlag(code);
            if (_flagLetters != null)
            {
                _flagLetters.Text = letters ? code.ToUpperInvariant() : "";
                _flagLetters.Object.SetActive(letters);
            }
        }
        if (_emblem != null)
        {
            // Hidden when there is no emblem, so a reused row does not keep the previous player's.
            _emblem.Object.SetActive(data.PlayerEmblem != null);
            if (data.PlayerEmblem != null)
                _emblem.InitialiseEmblem(data.PlayerEmblem);
        }
        ShowCars(data.CarIds);
        ShowCrew(data.CrewData);
    }

    void ShowCars(List<LogicCarId>? carIds)
    {
        for (int i = 0; i < _carImages.Count; i++)
        {
            // A null list, a short list or a null entry gives an empty slot, and ids beyond the
            // third are ignored.
            LogicCarId? id = carIds != null && i < carIds.Count ? carIds[i] : null;
            Sprite? thumb = id == null ? null : ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(id))?.Thumb;
            _carImages[i].Sprite = thumb;
            // A car without a thumbnail hides its slot but the others do not move up, so a gap can
            // remain.
            _carImages[i].Object.SetActive(thumb != null);
        }
    }

    /// <summary>
    /// The crew name and the "no crew" label exclude each other. A crew without emblem data still
    /// shows its name.
    /// </summary>
    void ShowCrew(LogicPlayerCrewData? crew)
    {
        bool inCrew = crew != null;
        if (_crewName != null)
        {
            _crewName.Text = crew?.Name ?? "";
            _crewName.Object.SetActive(inCrew);
        }
        _noCrew?.SetActive(!inCrew);
        if (_crewEmblem != null)
        {
            _crewEmblem.Object.SetActive(inCrew && crew!.EmblemData != null);
            if (crew?.EmblemData != null)
                _crewEmblem.InitialiseEmblem(crew.EmblemData);
        }
    }

    /// <summary>A row without data: no rank, "-" for rank and score.</summary>
    public void Clear()
    {
        // Blocks the opening of a closed row. The open state itself is kept, so a row that is open
        // when cleared can still be tapped closed.
        HasData = false;
        _medal?.Object.SetActive(false);
        if (_rank != null)
        {
            _rank.Text = "-";
            _rank.Color = Color.White;
        }
        if (_score != null)
            _score.Text = "-";
        if (_name != null)
            _name.Text = "";
        _flag?.Object.SetActive(false);
        _emblem?.Object.SetActive(false);
        _crewName?.Object.SetActive(false);
        _crewEmblem?.Object.SetActive(false);
        _noCrew?.SetActive(false);
        BackgroundSlot = 3;
    }

    public void Hide()
    {
        Clear();
        Object.SetActive(false);
    }

    /// <summary>The tap: a closed row without data stays closed; otherwise the row flips and animates.</summary>
    public void OnClickListener()
    {
        if (_collapsed && !HasData)
            return;
        _collapsed = !_collapsed;
        // Restarting the clock makes a tap during an animation run the full duration again in the
        // other direction.
        _elapsed = 0f;
        _animating = true;
        if (!_collapsed)
        {
            // The strip must be active before it grows, and the list hears the full height at once
            // so it can make room early. The height is rounded up to a whole number.
            _carStrip?.Object.SetActive(true);
            ToggleAction?.Invoke(true, (int)MathF.Ceiling(_baseHeight + _targetHeight));
        }
    }

    /// <summary>Opens or closes the row at once, without telling the list.</summary>
    public void SetCollapsedStatus(bool collapsed)
    {
        // Compares with the target state, so a row already animating towards the requested state
        // just finishes its animation.
        if (collapsed == _collapsed)
            return;
        _collapsed = collapsed;
        // Stops a running animation, which would otherwise overwrite the heights on the next
        // frame. The callback it would have sent is dropped too, so the caller has to account for
        // the new height.
        _animating = false;
        SetHeights(collapsed ? _baseHeight : _baseHeight + _targetHeight, collapsed ? 0f : _targetHeight);
        _carStrip?.Object.SetActive(!collapsed);
    }

    protected override void Update()
    {
        if (!_animating)
            return;
        // Checked before the time is added, so the last step can pass the duration. With frames of
        // 0.06 s the fourth reaches 0.24, which SmoothStep clamps to the exact end height, and the
        // fifth does the closing work below.
        if (_elapsed <= AnimationDuration)
        {
            _elapsed += Clock.DeltaTime;
            float t = _elapsed / AnimationDuration;
            // The row and the strip change by the same amount along the same curve, so the main
            // line keeps its height.
            if (_collapsed)
                SetHeights(SmoothStep(_baseHeight + _targetHeight, _baseHeight, t), SmoothStep(_targetHeight, 0f, t));
            else
                SetHeights(SmoothStep(_baseHeight, _baseHeight + _targetHeight, t), SmoothStep(0f, _targetHeight, t));
            return;
        }
        // Only closing has work left here: the strip is switched off and the list is told. Opening
        // was already reported at the tap.
        _animating = false;
        if (_collapsed)
        {
            _carStrip?.Object.SetActive(false);
            ToggleAction?.Invoke(false, (int)MathF.Floor(_baseHeight));
        }
    }

    /// <summary>
    /// Fractions are cut off, so the heights move in whole units: 77.9 becomes 77.
    /// </summary>
    void SetHeights(float row, float strip)
    {
        if (_rect != null)
            _rect.SizeDelta = _rect.SizeDelta with { Y = (int)row };
        if (_carStrip != null)
            _carStrip.SizeDelta = _carStrip.SizeDelta with { Y = (int)strip };
    }

    /// <summary>Clamped 3t² − 2t³ between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        // The clamp lets callers pass a t beyond 1 without overshooting. From 46 to 110 at t =
        // 0.25 the weight is 0.0625 × 2.5 = 0.15625, which gives 56; at t = 0.5 it gives 78.
        t = Math.Clamp(t, 0f, 1f);
        return from + (to - from) * (t * t * (3f - 2f * t));
    }
}
