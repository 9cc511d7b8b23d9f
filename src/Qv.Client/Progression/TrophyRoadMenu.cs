using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Client.Screens.Sidebar;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// The trophy road: the milestones by the trophies they need, filled to the player's total; unlocked
/// milestones are claimed here one at a time, in order. After every claim the bar is rebuilt from the model.
/// </summary>
public sealed class TrophyRoadMenu : AsyncMenuBase
{
    public const string TitleKey = "trophy_road_title";
    public const float ViewWidth = 1180f;
    public const float RoadHeight = 300f;
    public const int TileSpacing = 150;
    public const float TileSize = 112f;
    public const int ScrollLeadTrophies = 1000;

    public TrophyRoadBar? _trophyRoad;
    public float _trophyRoadStartDelay = 0.5f;
    public float _trophyRoadAnimationLength = 1f;

    Routine? _initialRoutine;
    bool _built;

    public TrophyRoadBar? Bar => _trophyRoad;

    /// <summary>True while the opening or after-claim scroll runs.</summary>
    public bool IsScrolling { get; private set; }



    public override void Initialize()
    {
        base.Initialize();
        Build();
        Refresh(true);
    }

    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        // The first visit explains the road once.
        if (BattleTutorial.Instance is { FirstTimeTrophyRoadTutorialShown: false })
            StartRoutine(ShowFirstTimeTrophyRoadPopupRoutine());
    }

    public override bool OnClickBackButtonClick()
    {
        AsyncMenuHandler.Require().CloseMenu(null, 1);
        return true;
    }

    /// <summary>Rebuilds the bar from the models; with <paramref name="center"/> also scrolls to the target.</summary>
    public void Refresh(bool center)
    {
        if (_trophyRoad is not { } bar || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        IReadOnlyList<LogicTrophyRoadRewardInfo> rows = player.GameConfig.GetSortedTrophyRoadRewards();
        bar.Setup(rows, player.TrophyRoad.GetUnlockedTrophyRoadRewards().Count, player.TrophyRoad.GetClaimedTrophyRoadRewards().Count,
            _ => ClaimNextReward(), CanClaimNextReward);
        bar.SetToTrophiesInternal(player.GetTotalTrophies());
        bar.SetAllTimeHighTrophies(player.TrophyRoad.NumTrophiesAllTimeHigh);
        if (center)
            StartInitialTrophyRoad(true);
    }

    void StartInitialTrophyRoad(bool runFromStart)
    {
        StopRoutine(_initialRoutine);
        _initialRoutine = StartRoutine(RunInitialTrophyRoad(runFromStart));
    }

    /// <summary>The trophies the opening scroll ends on: the claimable milestone, else the next one above the total.</summary>
    public static int ScrollTarget(PlayerModel player)
    {
        int target = player.GetTotalTrophies();
        if (player.TrophyRoad.TryGetNextClaimableTrophyRoadReward(player, player.TrophyRoad.NumTrophiesAllTimeHigh, out LogicTrophyRoadRewardInfo? claimable))
            target = claimable.RequiredScore;
        else if (player.GameConfig.TryGetNextTrophyRoadReward(target, out LogicTrophyRoadRewardInfo? next)
            && next.Id is { } id && !player.TrophyRoad.ClaimedTrophyRoadRewardsContains(id))
            target = next.RequiredScore;
        return target;
    }

    public IEnumerator RunInitialTrophyRoad(bool runFromStart)
    {
        IsScrolling = true;
        try
        {
            if (_trophyRoad is not { } bar || !UserStateManager.TryGetPlayer(out PlayerModel? player))
                yield break;
            int target = ScrollTarget(player);
            int start = Math.Max(0, target - ScrollLeadTrophies);
            if (runFromStart)
                bar.CenterViewToTrophies(start);
            float waited = 0f;
            while (waited <= _trophyRoadStartDelay)
            {
                yield return null;
                waited += Clock.DeltaTime;
            }
            IEnumerator scroll = runFromStart
                ? bar.AnimateViewToTrophies(start, target, _trophyRoadAnimationLength)
                : bar.AnimateViewToTrophies(target, _trophyRoadAnimationLength);
            while (scroll.MoveNext())
                yield return scroll.Current;
        }
        finally
        {
            IsScrolling = false;
        }
    }

    // Asked by the collectable tile before it presents the reward: a claim the model would refuse must not
    // show a reward the player never gets, so the bar is rebuilt from the model instead.
    bool CanClaimNextReward()
    {
        UserStateManager users = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        IReadOnlyList<LogicTrophyRoadRewardInfo> rows = player.GameConfig.GetSortedTrophyRoadRewards();
        int claimed = player.TrophyRoad.GetClaimedTrophyRoadRewards().Count;
        if (claimed < rows.Count && rows[claimed].Id is { } id && users.DryExecuteAction(new PlayerClaimTrophyroadReward(id), true))
            return true;
        Refresh(false);
        return false;
    }

    /// <summary>Claims the next unlocked milestone; run by the collectable tile after it has shown the reward.</summary>
    public void ClaimNextReward()
    {
        Log.Info("<color=red>#TrophyRoadMenu - ClaimNextReward</color>");
        LogicTrophyRoadRewardInfo? claimedRow = null;
        PlayerModel player = UserStateManager.RequirePlayer();
        IReadOnlyList<LogicTrophyRoadRewardInfo> rows = player.GameConfig.GetSortedTrophyRoadRewards();
        int claimed = player.TrophyRoad.GetClaimedTrophyRoadRewards().Count;
        int unlocked = player.TrophyRoad.GetUnlockedTrophyRoadRewards().Count;
        if (claimed < unlocked)
        {
            if (claimed >= rows.Count)
                return;
            claimedRow = rows[claimed];
            if (claimedRow.Id is { } id)
                UserStateManager.Require().ExecuteAction(new PlayerClaimTrophyroadReward(id));
            LogicGameMode mode = claimedRow.Reward?.MaybeRef?.GameMode ?? LogicGameMode.None;
            PlayerDataManager.Require().TryTriggerGameModeTutorial(mode);
        }
        BattleTutorial.TrophyRoadClaimed();
        Refresh(false);
        StartInitialTrophyRoad(false);
        PlayerExperienceSourceOverride = claimedRow is not null && _trophyRoad is { } bar && bar.TryGetRewardInstance(claimedRow, out var tile) ? tile!.Object : null;
        World.FindComponent<SidebarPlayer>()?.Refresh(false);
    }

    public void ShowFirstTimeTrophyRoadPopup()
    {
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.welcomeToTrophyRoadPopup) is not { } popup)
            return;
        popup.Init(Text("welcome_to_trophy_road_title"), Text("welcome_to_trophy_road_desc"), Text("welcome_to_trophy_road_flavor"), "", "",
            null, default, popup.Hide, null, -1f);
        menus.ShowPopup(popup, false, false);
        if (BattleTutorial.Instance is { } tutorial)
            tutorial.FirstTimeTrophyRoadTutorialShown = true;
    }

    public IEnumerator ShowFirstTimeTrophyRoadPopupRoutine()
    {
        yield return Wait.RealSeconds(1f);
        ShowFirstTimeTrophyRoadPopup();
    }

    void Build()
    {
        if (_built)
            return;
        _built = true;
        SceneObject root = Object;
        if (root.GetComponent<UIImage>() is null)
            Image(root, null, Color.Parse("#111A30"), raycast: true);

        SceneObject header = Node(root, "Header", new Vector2(0.5f, 1f), new Vector2(620f, 70f), new Vector2(0f, -12f), new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.9f), 24f, Gold), Color.White);
        Label(header, "Title", Text(TitleKey), 38f, Gold, new Vector2(600f, 64f));
        TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(140f, 60f), new Vector2(90f, -46f),
            Color.Parse("#90A4AE"), Color.Parse("#546E7A"), Color.White, () => OnClickBackButtonClick(), 28f);

        // Trophies of the player, above the road.
        SceneObject count = Node(root, "Trophies", new Vector2(0.5f, 1f), new Vector2(260f, 56f), new Vector2(0f, -130f), new Vector2(0.5f, 0.5f));
        Image(count, Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Color.Parse("#5D4037"), 28f), Color.White);
        TrophyIcon(count, new Vector2(36f, 0f));
        UIText trophies = Label(count, "Count", "0", 32f, Color.Parse("#3E2723"), new Vector2(180f, 52f), new Vector2(18f, 0f));

        SceneObject viewport = Node(root, "Road", new Vector2(0.5f, 0.5f), new Vector2(ViewWidth, RoadHeight), new Vector2(0f, -40f));
        Image(viewport, Panel(Color.Black.WithAlpha(0.3f), 20f, Color.White.WithAlpha(0.2f), 2f), Color.White, raycast: true);
        viewport.AddComponent<RectMask>();
        RawImageParallar stars = BuildBackdropStars(viewport);
        SceneObject hills = BuildBackdropHills(viewport);
        SceneObject content = Node(viewport, "Content", new Vector2(0f, 0.5f), new Vector2(ViewWidth, RoadHeight), Vector2.Zero, new Vector2(0f, 0.5f));
        stars._sourceTransform = content.Transform;
        // The hills follow the road at a fraction of its pace, so the road seems to pass in front of a far landscape.
        RelativeParallaxRectTransform parallax = hills.AddComponent<RelativeParallaxRectTransform>();
        parallax._target = content.GetComponent<RectLayout>();
        parallax._speed = BackdropParallax;
        ScrollView scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<RectLayout>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        // While the claim step lifts a reward above the dim, the road holds still so that reward stays in view.
        viewport.AddComponent<Tutorial.TutorialScrollRect>().SetConditions(new Tutorial.HighlightCondition(LogicTutorialStep.ClaimTrophyRoadReward, 1));

        // The bar sits in the middle of the content, so both of its ends can reach the middle of the view.
        SceneObject barObject = Node(content, "Bar", new Vector2(0.5f, 0.5f), new Vector2(10f, RoadHeight), Vector2.Zero);
        SceneObject track = Node(barObject, "Track", new Vector2(0.5f, 0.5f), new Vector2(10f, 22f), new Vector2(0f, -100f));
        Image(track, Panel(Color.Parse("#2A3756"), 11f, Color.Parse("#4A5A80"), 2f), Color.White);
        track.AddComponent<RectMask>();
        SceneObject high = Node(track, "AllTimeHigh", new Vector2(0.5f, 0.5f), new Vector2(10f, 22f));
        Image(high, Panel(Color.Parse("#FFE082").WithAlpha(0.35f), 11f, Color.Clear, 0f), Color.White);
        SceneObject fill = Node(track, "Fill", new Vector2(0.5f, 0.5f), new Vector2(10f, 22f));
        Image(fill, Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Color.Parse("#FFB300"), 11f), Color.White);
        SceneObject tiles = Node(barObject, "Tiles", new Vector2(0.5f, 0.5f), new Vector2(10f, RoadHeight), new Vector2(0f, 20f));

        TrophyRoadBar bar = barObject.AddComponent<TrophyRoadBar>();
        bar._rewardSpacing = TileSpacing;
        bar._rewardVisibilityOffset = TileSpacing;
        bar._progressBar = track.GetComponent<RectLayout>();
        bar._progressBarFill = fill.GetComponent<RectLayout>();
        bar._progressBarMaxFill = high.GetComponent<RectLayout>();
        bar._trophiesText = trophies;
        bar._scrollView = scroll;
        bar._content = content.GetComponent<RectLayout>();
        bar._tileParent = tiles;
        bar._tileSize = TileSize;
        bar.MarkerFactory = MilestoneMarker;
        _trophyRoad = bar;

        // Captions under the road: what the next milestones bring.
        SceneObject caption = Node(root, "Caption", new Vector2(0.5f, 0f), new Vector2(900f, 44f), new Vector2(0f, 70f));
        UIText captionText = Label(caption, "Text", "", 24f, Color.Parse("#B0BEC5"), new Vector2(900f, 44f));
        TrophyRoadProgressInfo info = caption.AddComponent<TrophyRoadProgressInfo>();
        info._content = caption;
        info._text = captionText;
        info._localizationKey = "trophy_road_caption";
        // Until the first milestone is claimed.
        info._rewardUnlockMin = 0;
        info._rewardUnlockMax = 0;
        info.Refresh();
    }

    /// <summary>How far the backdrop hills move for each step of the road.</summary>
    public static readonly Vector2 BackdropParallax = new(0.35f, 0f);

    /// <summary>The share of the road's pace at which the stars behind the hills drift: farther, so slower than the hills.</summary>
    public const float StarParallax = 0.12f;

    const float StarSpacing = 64f;

    // A tile of a few small stars; the image repeats it.
    static readonly Lazy<Sprite> s_star = new(() => Sprite.FromTexture(GeneratedTextures.Compose((int)StarSpacing, (int)StarSpacing,
    [
        (Sprite.Circle(2.5f, Color.White), Matrix3x2.CreateTranslation(14f, 18f), Color.White),
        (Sprite.Circle(1.5f, Color.White), Matrix3x2.CreateTranslation(44f, 8f), Color.White),
        (Sprite.Circle(2f, Color.White), Matrix3x2.CreateTranslation(38f, 46f), Color.White),
    ], "trophy road stars")));

    // Faint stars repeated over the road's sky by the picture's own wrapping, behind the hills.
    static RawImageParallar BuildBackdropStars(SceneObject viewport)
    {
        SceneObject stars = Fill(viewport, "BackdropStars");
        UIImage image = Image(stars, s_star.Value, Color.Parse("#B3C7FF").WithAlpha(0.3f));
        image.UvRect = new Rect(0f, 0f, ViewWidth / StarSpacing, RoadHeight / StarSpacing);
        RawImageParallar parallax = stars.AddComponent<RawImageParallar>();
        parallax._image = image;
        parallax._speedScale = StarParallax;
        return parallax;
    }

    const int HillCount = 26;
    const float HillSpacing = 190f;

    // A row of low hills behind the road, wider than the view so the slower layer never shows its end.
    static SceneObject BuildBackdropHills(SceneObject viewport)
    {
        SceneObject hills = Node(viewport, "BackdropHills", new Vector2(0f, 0.5f), new Vector2(HillCount * HillSpacing, RoadHeight), Vector2.Zero, new Vector2(0f, 0.5f));
        for (int i = 0; i < HillCount; i++)
        {
            float height = 90f + 50f * ((i * 7) % 3);
            SceneObject hill = Node(hills, "Hill", new Vector2(0f, 0f), new Vector2(HillSpacing * 1.5f, height * 2f),
                new Vector2(i * HillSpacing + HillSpacing * 0.5f, 0f), new Vector2(0.5f, 0.5f));
            Image(hill, Panel(Color.Parse(i % 2 == 0 ? "#1B2746" : "#18223D"), height, Color.Clear, 0f), Color.White);
        }
        return hills;
    }

    // A cup on a stem and a base, drawn from shapes.
    static void TrophyIcon(SceneObject parent, Vector2 offset)
    {
        SceneObject icon = Node(parent, "Cup", new Vector2(0f, 0.5f), new Vector2(34f, 38f), offset);
        Image(Node(icon, "Bowl", new Vector2(0.5f, 1f), new Vector2(26f, 20f), new Vector2(0f, -10f)), Panel(Color.Parse("#FFF3C4"), 10f, Color.Parse("#8D5A00"), 2.5f), Color.White);
        Image(Node(icon, "Stem", new Vector2(0.5f, 0.5f), new Vector2(6f, 10f), new Vector2(0f, -6f)), Panel(Color.Parse("#8D5A00"), 2f, Color.Clear, 0f), Color.White);
        Image(Node(icon, "Base", new Vector2(0.5f, 0f), new Vector2(22f, 7f), new Vector2(0f, 4f)), Panel(Color.Parse("#8D5A00"), 3f, Color.Clear, 0f), Color.White);
    }

    // A notch on the track under each tile with the trophies it needs.
    static void MilestoneMarker(SceneObject tile, int requiredScore)
    {
        if (tile.Transform.Find("Milestone") is not null)
        {
            UIText? label = tile.Transform.Find("Milestone/Score")?.Object.GetComponent<UIText>();
            if (label is not null)
                label.Text = requiredScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        SceneObject marker = Node(tile, "Milestone", new Vector2(0.5f, 0f), new Vector2(TileSize, 40f), new Vector2(0f, -84f));
        SceneObject notch = Node(marker, "Notch", new Vector2(0.5f, 1f), new Vector2(6f, 30f), new Vector2(0f, 6f));
        Image(notch, Panel(Color.White.WithAlpha(0.8f), 3f, Color.Clear, 0f), Color.White);
        Label(marker, "Score", requiredScore.ToString(System.Globalization.CultureInfo.InvariantCulture), 22f, Gold, new Vector2(TileSize, 30f), new Vector2(0f, -30f));
    }
}
