using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.CarPartPools;
using Qv.Client.UI;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// The sidebar's player panel: level, trophies, and the battle pass bar with its buttons. It draws
/// the values it last showed (shared by every panel, kept across scene loads) and plays the
/// difference to the model when the reward visualizer asks.
/// </summary>
public sealed partial class SidebarPlayer : SidebarElement
{
    static readonly StateSlot<int> s_cachedLevel = new(() => 1);
    static readonly StateSlot<int> s_cachedXp = new();
    static readonly StateSlot<int> s_cachedTrophies = new();
    static readonly StateSlot<int> s_cachedTrophyRewardsClaimed = new();
    static readonly StateSlot<int> s_cachedBattlePassExperience = new();
    static readonly StateSlot<int> s_cachedBattlePassRewardsClaimed = new();
    static readonly StateSlot<Vector2?> s_nextBattlePassExperiencePosition = new();
    static readonly StateSlot<bool> s_levelUpShown = new();

    static readonly Color Panel = Color.Parse("#243049");
    static readonly Color PassColor = Color.Parse("#AB47BC");
    static readonly Color TrophyColor = Color.Parse("#FFB300");

    bool _experienceRunning;
    bool _trophiesRunning;
    bool _battlePassRunning;
    bool _hasSeasonBeenChanged;
    LogicBattlePassSeason? _cachedActiveSeason;

    UIText? _levelText;
    UIText? _battlePassExperienceText;
    RectLayout? _battlePassProgressBar;
    RectLayout? _battlePassProgressBarMarker;
    ParticleSystem? _battlePassExperienceParticles;
    UIText? _trophiesText;
    SceneObject? _battlePassButton;
    SceneObject? _battlePassCounter;
    UIText? _battlePassCounterText;
    UIImage? _battlePassButtonImage;
    SceneObject? _questsButton;

    public static int CachedTrophies => s_cachedTrophies.Value;
    public static int CachedBattlePassExperience => s_cachedBattlePassExperience.Value;
    public static int CachedLevel => s_cachedLevel.Value;

    /// <summary>Where the next battle pass particles start; set by the screen that grants the experience, cleared when used.</summary>
    public static Vector2? NextBattlePassExperiencePosition
    {
        get => s_nextBattlePassExperiencePosition.Value;
        set => s_nextBattlePassExperiencePosition.Value = value;
    }

    /// <summary>Set by a screen that already showed the battle pass level-up; the next gain sequence then opens no dialog.</summary>
    public static bool HasBattlePassLevelUpBeenShown
    {
        get => s_levelUpShown.Value;
        set => s_levelUpShown.Value = value;
    }

    public bool IsBattlePassRunning => _battlePassRunning;
    public string BattlePassText => _battlePassExperienceText?.Text ?? "";
    public string TrophiesText => _trophiesText?.Text ?? "";
    public string LevelText => _levelText?.Text ?? "";
    public float BattlePassFill => _battlePassProgressBar?.AnchorMax.X ?? 0f;
    public bool BattlePassButtonShown => _battlePassButton is { ActiveSelf: true };
    public bool QuestsButtonShown => _questsButton is { ActiveSelf: true };
    public string BattlePassCounterText => _battlePassCounter is { ActiveSelf: true } ? _battlePassCounterText?.Text ?? "" : "";
    public IReadOnlyList<ParticleBurst> LastBattlePassBursts => _battlePassExperienceParticles?.Bursts ?? (IReadOnlyList<ParticleBurst>)[];
    public Vector2 LastParticleStart { get; private set; }

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    LogicBattlePassSeason? ActiveSeason(PlayerModel player) =>
        player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) ? season : null;

    static int SeasonExperience(PlayerModel player, LogicBattlePassSeason season) => player.InApps.GetBattlePassExperience(season.SeasonId);

    public bool BattlePassExperienceGained =>
        Player is { } player && ActiveSeason(player) is { } season && SeasonExperience(player, season) != CachedBattlePassExperience;

    public bool TrophiesGained => Player is { } player && player.GetTotalTrophies() != CachedTrophies;

    public bool ExperienceGained => Player is { } player && (player.PlayerLevel != s_cachedLevel.Value || player.Avatar.NumExperience != s_cachedXp.Value);

    public static void ResetCachedValues()
    {
        s_cachedXp.Value = 0;
        s_cachedLevel.Value = 1;
        s_cachedTrophies.Value = 0;
        s_cachedTrophyRewardsClaimed.Value = 0;
        s_cachedBattlePassExperience.Value = 0;
        s_cachedBattlePassRewardsClaimed.Value = 0;
    }

    /// <summary>Draws level, experience and trophies from the cache or, without it, from the model (moving the cache there).</summary>
    public void Refresh(bool useCachedValues)
    {
        if (Player is not { } player)
            return;
        if (!useCachedValues)
        {
            s_cachedLevel.Value = player.PlayerLevel;
            s_cachedXp.Value = player.Avatar.NumExperience;
            s_cachedTrophies.Value = player.GetTotalTrophies();
            s_cachedTrophyRewardsClaimed.Value = player.TrophyRoad.GetClaimedTrophyRoadRewards().Count;
        }
        RefreshExperience();
        SetTrophiesText(CachedTrophies);
        RefreshTrophyBar(player, CachedTrophies);
        RefreshTrophyRoadReward(CachedTrophies);
    }

    public void RefreshExperience()
    {
        if (Player is { } player && !_experienceRunning)
        {
            // Only a level gained since the panel last read the model is news; the first read is not.
            if (_levelRead && player.PlayerLevel > s_cachedLevel.Value)
                ShowLevelUpPopup(player.PlayerLevel);
            _levelRead = true;
            s_cachedLevel.Value = player.PlayerLevel;
            s_cachedXp.Value = player.Avatar.NumExperience;
        }
        if (_levelText != null)
            _levelText.Text = s_cachedLevel.Value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Redraws the battle pass from the cache or from the season's state.</summary>
    public void RefreshBattlePass(bool useCachedValues, bool overrideChecks, bool leavingScene)
    {
        if (_battlePassRunning && !overrideChecks || Player is not { } player)
            return;
        if (ActiveSeason(player) is not { } season)
        {
            HandleInactiveBattlePassSeason();
            return;
        }
        _cachedActiveSeason = season;
        ShowSeasonButtons();
        if (!leavingScene && HasSeasonChanged(season))
        {
            if (!player.InApps.TryGetBattlePassState(season.SeasonId!, out _))
                ForceChangeSeason();
            if (!_hasSeasonBeenChanged)
                StartRoutine(HandleBattlePassSeasonChange(false));
            useCachedValues = false;
        }
        if (!useCachedValues || CachedBattlePassExperience == 0)
        {
            s_cachedBattlePassExperience.Value = SeasonExperience(player, season);
            s_cachedBattlePassRewardsClaimed.Value = player.InApps.TryGetBattlePassState(season.SeasonId!, out _)
                ? player.InApps.GetBattlePassClaimedRewardsCount(player, season.SeasonId) : 0;
        }
        int cached = CachedBattlePassExperience;
        int previous = player.InApps.GetPreviousRewardExperienceRequirementFromExperience(player, cached, season);
        int next = player.InApps.GetNextRewardExperienceRequirementFromExperience(player, cached, season);
        SetBattlePassText(cached - previous, next - previous);
        RefreshBattlePassBar(cached);
        RefreshBattlePassReward(cached);
    }

    /// <summary>The season id differs from the one the new-season dialog stored on this device.</summary>
    public bool HasSeasonChanged(LogicBattlePassSeason season)
    {
        string stored = World.GetSystem<Qv.Engine.Storage.SettingsStore>()?.GetString(ActiveSeasonKey, "") ?? "";
        return season.SeasonId?.ToString() != stored;
    }

    public const string ActiveSeasonKey = "activeSeasonId";

    void ForceChangeSeason()
    {
        if (UserStateManager.Instance is { } users)
            users.ExecuteAction(new Qv.Shared.Actions.PlayerForceChangeBattlePassSeasonAction());
    }

    /// <summary>Once per panel: a new season redraws the pass; without a season the pass and quests buttons go away.</summary>
    public IEnumerator HandleBattlePassSeasonChange(bool refresh)
    {
        if (_hasSeasonBeenChanged)
            yield break;
        _hasSeasonBeenChanged = true;
        yield return Wait.RealSeconds(0.05f);
        if (Player is not { } player || ActiveSeason(player) is null)
        {
            HandleInactiveBattlePassSeason();
            yield break;
        }
        if (refresh)
            RefreshBattlePass(useCachedValues: false, overrideChecks: true, leavingScene: false);
        // The dialog stores the season when it opens; until then every refresh sees the season as new.
        if (CanAnnounceNewSeason(player, ActiveSeason(player)!))
        {
            NewSeasonAnnouncements++;
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassNewSeasonDialog, useQueue: false, null);
        }
    }

    /// <summary>Times this panel opened the new-season announcement; read by tests.</summary>
    public int NewSeasonAnnouncements { get; private set; }

    /// <summary>The announcement waits for a quiet menu and an account at least the season's promotion cooldown old.</summary>
    public bool CanAnnounceNewSeason(PlayerModel player, LogicBattlePassSeason season)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(season);
        return World.ActiveScene.Name == MenuScene.Name
            && !player.Tutorial.IsTutorialRunning()
            && MenuHandler.Instance?.GetPopupQueueLength() is not > 0
            && QVDialogManager.Instance is { ShownDialogCount: 0 }
            && !CarPartPoolsButton.FirstActivationRunning
            && player.CurrentTime - player.Stats.CreatedAt >= Qv.Shared.Values.MetaDuration.FromDays(season.PromoCooldownDays);
    }

    public void HandleInactiveBattlePassSeason()
    {
        _battlePassButton?.SetActive(false);
        _questsButton?.SetActive(false);
    }

    void ShowSeasonButtons()
    {
        _battlePassButton?.SetActive(true);
        _questsButton?.SetActive(true);
    }

    public void RefreshBattlePassBar(int experience)
    {
        if (Player is not { } player || ActiveSeason(player) is not { } season)
            return;
        int previous = player.InApps.GetPreviousRewardExperienceRequirementFromExperience(player, experience, season);
        int next = player.InApps.GetNextRewardExperienceRequirementFromExperience(player, experience, season);
        RefreshBattlePassBar(next > previous ? (float)(experience - previous) / (next - previous) : 1f);
    }

    public void RefreshBattlePassBar(float fill)
    {
        if (_battlePassProgressBar != null)
            _battlePassProgressBar.AnchorMax = new Vector2(Math.Clamp(fill, 0f, 1f), 1f);
    }

    /// <summary>Highlights the pass button with the rewards claimable at <paramref name="experience"/> (premium only when bought).</summary>
    public void RefreshBattlePassReward(int experience)
    {
        if (Player is not { } player || ActiveSeason(player) is not { } season)
            return;
        int count = ClaimableAt(player, season, experience);
        if (_battlePassButtonImage != null)
            _battlePassButtonImage.Color = count > 0 ? Color.Parse("#FFD54F") : Color.White;
        SetBattlePassClaimableRewardCount(count);
    }

    static int ClaimableAt(PlayerModel player, LogicBattlePassSeason season, int experience)
    {
        int count = 0;
        foreach (LogicBattlePassReward row in player.GameConfig.GetBattlePassRewards(season.SeasonId))
        {
            if (row.ExperienceRequirement <= experience
                && player.InApps.TryGetClaimableRewardCountForMilestone(player, season.SeasonId, row, enforcePremium: true, out int rowCount))
                count += rowCount;
        }
        return count;
    }

    public void SetBattlePassClaimableRewardCount(int count)
    {
        if (_battlePassCounterText != null)
            _battlePassCounterText.Text = count.ToString(CultureInfo.InvariantCulture);
        _battlePassCounter?.SetActive(count > 0);
    }

    // The count changes on fewer frames than it is drawn: the text is made only when it does.
    void SetBattlePassText(int value, int max)
    {
        if (_battlePassExperienceText == null || value == _shownValue && max == _shownMax)
            return;
        _shownValue = value;
        _shownMax = max;
        _battlePassExperienceText.Text = _battlePassTexts.Get(value, max);
    }

    int _shownValue = -1;
    int _shownMax = -1;
    readonly CountTexts _battlePassTexts = new(withMax: true);

    /// <summary>Three bursts of a third of the gain (integer division), flying from the granting screen to the bar's marker.</summary>
    public void TriggerBattlePassParticles(int gained)
    {
        if (gained < 1 || _battlePassExperienceParticles == null)
            return;
        LastParticleStart = NextBattlePassExperiencePosition ?? Vector2.Zero;
        NextBattlePassExperiencePosition = null;
        // The attraction re-aims at the bar from the new start; particles already in flight follow too.
        if (_battlePassExperienceParticles.GetComponent<UI.Particles.ParticleAttraction>() is { } attraction)
            attraction.UpdatePosition(LastParticleStart);
        else
            _battlePassExperienceParticles.Transform.Position = LastParticleStart;
        UI.Particles.GainBursts.Play(_battlePassExperienceParticles, gained);
    }

    /// <summary>Fills the bar from <paramref name="startExp"/> to <paramref name="endExp"/> at half a bar per second, counting up.</summary>
    public IEnumerator BattlePassBarFillRoutine(int startExp, int endExp, int prevRewardExpReq, int nextRewardExpReq)
    {
        int span = nextRewardExpReq - prevRewardExpReq;
        float progress = span == 0 ? 1f : (float)(startExp - prevRewardExpReq) / span;
        float target = endExp < nextRewardExpReq && span != 0 ? (float)(endExp - prevRewardExpReq) / span : 1f;
        _battlePassTexts.Prepare(startExp - prevRewardExpReq, endExp - prevRewardExpReq, span);
        while (progress < target)
        {
            RefreshBattlePassBar(progress);
            int k = (int)MathF.Floor(progress * (endExp - startExp));
            SetBattlePassText(k + startExp - prevRewardExpReq, span);
            yield return null;
            progress += World.Clock.DeltaTime * 0.5f;
        }
        RefreshBattlePassBar(target);
        SetBattlePassText(endExp - prevRewardExpReq, span);
        RefreshBattlePassReward(endExp);
    }

    /// <summary>
    /// Plays the battle pass experience gained since the panel last showed it: particles, then one
    /// fill per reward passed with a pause after each, then the rest of the way.
    /// </summary>
    public IEnumerator BattlePassExperienceGainedRoutine()
    {
        if (_battlePassRunning || _experienceRunning || Player is not { } player || ActiveSeason(player) is not { } season)
            yield break;
        List<LogicBattlePassReward> rows = player.GameConfig.GetBattlePassRewards(season.SeasonId);
        if (rows.Count == 0)
            yield break;
        PlayerInAppModel inApps = player.InApps;
        int a = CachedBattlePassExperience;
        int b = SeasonExperience(player, season);
        int claimed = inApps.TryGetBattlePassState(season.SeasonId!, out _) ? inApps.GetBattlePassClaimedRewardsCount(player, season.SeasonId) : 0;
        if (b - a <= 0)
            yield break;

        RefreshBattlePassReward(a);
        _battlePassRunning = true;
        TriggerBattlePassParticles(b - a);
        yield return Wait.RealSeconds(1f);

        bool previousFound = HasPreviousReward(rows, a);
        int nextIndex = rows[^1].ExperienceRequirement > b ? 1 + LastIndexAtMost(rows, b) : 0;
        int prevIndex = previousFound ? LastIndexAtMost(rows, a) : -1;
        int unlocked = nextIndex - prevIndex - 1;

        int interval = inApps.GetRepeatingRewardExperienceInterval(player, season.SeasonId);
        int repeating = 0;
        if (inApps.HasReachedRepeatingRewards(player, season.SeasonId) && b >= inApps.GetNextRewardExperienceRequirementFromExperience(player, a, season))
            repeating = 1 + Math.Max((interval == 0 ? 0 : (b - a) / interval) - 1, 0);

        if (unlocked >= 1 || repeating >= 1)
        {
            bool anyMarkedCollectable = HasClaimableAt(player, season, rows, a);
            int r = inApps.GetPreviousRewardExperienceRequirementFromExperience(player, a, season);
            for (int i = 0; i < repeating; i++)
            {
                int step = r + i * interval;
                yield return StartRoutine(BattlePassBarFillRoutine(CachedBattlePassExperience, step + interval, step, step + interval));
                yield return PauseAfterStep();
                s_cachedBattlePassExperience.Value = step + interval;
            }
            for (int i = 1; i <= unlocked; i++)
            {
                int j = prevIndex + i;
                int requirement = rows[j].ExperienceRequirement;
                if (requirement <= 0)
                    continue;
                bool wasClaimed = j < s_cachedBattlePassRewardsClaimed.Value;
                bool isClaimed = j < claimed;
                int previous = j == 0 ? 0 : rows[j - 1].ExperienceRequirement;
                yield return StartRoutine(BattlePassBarFillRoutine(CachedBattlePassExperience, requirement, previous, requirement));
                if (!wasClaimed && !isClaimed && !anyMarkedCollectable)
                {
                    RefreshBattlePassReward(requirement);
                    anyMarkedCollectable = true;
                }
                // The battle pass step moves on to its reward once the bar has reached a reward level.
                if (Tutorial.TutorialSteps.CurrentStep == LogicTutorialStep.BattlePassTutorial
                    && Tutorial.TutorialSteps.CurrentStepObject is { } step && step.GetPhase() == 0)
                    step.NextPhase();
                yield return PauseAfterStep();
                s_cachedBattlePassExperience.Value = requirement;
            }
        }

        RefreshBattlePassReward(b);
        int prevReq = previousFound
            ? nextIndex - 1 >= 0 && nextIndex - 1 < rows.Count ? rows[nextIndex - 1].ExperienceRequirement : 0
            : inApps.GetPreviousRewardExperienceRequirementFromExperience(player, b, season);
        int nextReq = inApps.GetNextRewardExperienceRequirementFromExperience(player, b, season);
        yield return StartRoutine(BattlePassBarFillRoutine(CachedBattlePassExperience, b, prevReq, nextReq));

        if (!HasBattlePassLevelUpBeenShown && inApps.DidBattlePassLevelUp(player, season.SeasonId, a, b))
        {
            LevelUpsOpened++;
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassLevelUpDialog, useQueue: true,
                dialog => (dialog as Qv.Client.Progression.BattlePassLevelUpDialog)?.Setup(a, b));
        }
        s_cachedBattlePassExperience.Value = b;
        HasBattlePassLevelUpBeenShown = false;
        _battlePassRunning = false;
    }

    /// <summary>Times this panel asked for the level-up dialog; read by tests.</summary>
    public int LevelUpsOpened { get; private set; }

    // One frame, then just over a second of frame time.
    IEnumerator PauseAfterStep()
    {
        yield return null;
        float elapsed = 0f;
        while (elapsed <= 1f)
        {
            yield return null;
            elapsed += World.Clock.DeltaTime;
        }
    }

    static int LastIndexAtMost(List<LogicBattlePassReward> rows, int experience) =>
        LastIndexAtMost(rows, static row => row.ExperienceRequirement, experience);

    /// <summary>The index of the last row whose requirement is at most <paramref name="value"/>; -1 when none is.</summary>
    static int LastIndexAtMost<T>(IReadOnlyList<T> rows, Func<T, int> requirement, int value)
    {
        int index = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            if (requirement(rows[i]) <= value)
                index = i;
        }
        return index;
    }

    // The last row below the experience, while the experience has not passed the last row.
    static bool HasPreviousReward(List<LogicBattlePassReward> rows, int experience) =>
        experience <= rows[^1].ExperienceRequirement && rows[0].ExperienceRequirement < experience;

    static bool HasClaimableAt(PlayerModel player, LogicBattlePassSeason season, List<LogicBattlePassReward> rows, int experience)
    {
        foreach (LogicBattlePassReward row in rows)
        {
            if (row.ExperienceRequirement <= experience
                && player.InApps.TryGetClaimableRewardCountForMilestone(player, season.SeasonId, row, enforcePremium: false, out _))
                return true;
        }
        return false;
    }

    /// <summary>The experience gain shows in the visualizer's redraw, without a fill.</summary>
    public IEnumerator ExperienceGainedRoutine()
    {
        yield break;
    }

    /// <summary>Stops every sequence of the panel and redraws level, experience and trophies from the model.</summary>
    public void StopRoutines()
    {
        StopAllRoutines();
        // A stopped sequence can no longer clear its own flag.
        _battlePassRunning = false;
        _trophiesRunning = false;
        _experienceRunning = false;
        Refresh(false);
    }

    bool _levelRead;

    /// <summary>Queues the popup of a level just reached.</summary>
    public static void ShowLevelUpPopup(int level)
    {
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.LevelUpPopup) is not { } popup)
            return;
        popup.Init("", "", "", "", "", null, default, null, popup.Hide, -1f);
        popup.GetComponent<Qv.Client.Progression.LevelUpPopup>()?.SetLevelText(level);
        menus.ShowPopup(popup, false, false);
    }

    /// <summary>Shows the popup of the player's current level.</summary>
    public static void ShowLevelInfoPopup()
    {
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.LevelUpInfoPopup) is not { } popup)
            return;
        popup.Init("", "", "", "", "", null, default, popup.Hide, popup.Hide, -1f);
        menus.ShowPopup(popup, false, false);
    }

    public void OpenTrophyRoad() => OpenMenu(LogicMenuType.TrophyRoad);

    // The pass is a scene of its own, not a menu of the handler's: there is no menu template to open.
    public void OpenBattlePass() => Progression.BattlePassMainMenu.LoadBattlePassScene(World);

    // The quests are a scene of their own as well: the handler has no quests menu, and asking it for one left the screen empty.
    public void OpenQuests()
    {
        Services.AnalyticsController.SendUIFlowEvent("quests");
        World.LoadScene(Progression.QuestScene.Name);
    }

    public void OnCrewLobbyButtonOnClick()
    {
        Services.AnalyticsController.SendUIFlowEvent("crews");
        World.LoadScene(Social.Crew.CrewLobbyScene.Name);
    }

    static void OpenMenu(LogicMenuType menu)
    {
        // A menu without a template is refused by the handler, which logs it.
        AsyncMenuHandler.Require().OpenMenu(menu, null);
    }

    public void ShowPlayerProfile()
    {
        if (!Social.PlayerProfileController.IsActive)
            Social.PlayerProfileController.Open(Object.Scene);
    }

    protected override void OnCreate()
    {
        Build();
        base.OnCreate();
    }

    /// <summary>The menus that have their own view of the player's progress, where the panel steps aside.</summary>
    public static bool VisibleInMenu(LogicMenuType menu) =>
        menu is not (LogicMenuType.ModeSelection or LogicMenuType.TrophyRoad or LogicMenuType.ProgressiveAds);

    public override void OnMenuLoaded(LogicMenuType menu)
    {
        if (VisibleInMenu(menu))
            Show();
        else
            Hide();
    }

    protected override void Start() => StartRoutine(StartWhenReady());

    // The session may still be starting when the menu opens.
    IEnumerator StartWhenReady()
    {
        while (Player == null)
            yield return null;
        PlayerModel player = Player;
        if (ActiveSeason(player) is { } season)
        {
            if (HasSeasonChanged(season))
            {
                if (!player.InApps.TryGetBattlePassState(season.SeasonId!, out _))
                    ForceChangeSeason();
                if (!_hasSeasonBeenChanged)
                    StartRoutine(HandleBattlePassSeasonChange(true));
            }
            _cachedActiveSeason = season;
        }
        else
        {
            HandleInactiveBattlePassSeason();
        }
        Refresh(useCachedValues: true);
        RefreshBattlePass(useCachedValues: true, overrideChecks: false, leavingScene: false);
    }

    protected override void Update()
    {
        // The season that was shown ran out: the next one takes over once.
        if (_cachedActiveSeason is { } season && Player is { } player && player.CurrentTime >= season.EndTime && !_hasSeasonBeenChanged)
            StartRoutine(HandleBattlePassSeasonChange(true));
    }

    protected override void OnDisable()
    {
        if (_battlePassRunning || _trophiesRunning || _experienceRunning)
        {
            RewardVisualizer.Instance?.StopRoutines();
            RefreshBattlePass(useCachedValues: false, overrideChecks: true, leavingScene: true);
        }
    }

    void Build()
    {
        SceneObject root = Object;
        UIBuild.Image(root, UIBuild.Panel(Panel, 18f, UIBuild.Ink, 3f), Color.White);

        SceneObject level = UIBuild.Node(root, "Level", new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(30f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(level, UIBuild.Panel(Color.Parse("#4FC3F7"), 22f, Color.White, 3f), Color.White, raycast: true);
        UIBuild.ClickButton(level, ShowPlayerProfile);
        _levelText = UIBuild.Label(level, "Value", "1", 22f, UIBuild.Ink, new Vector2(44f, 44f));
        SceneObject levelInfo = UIBuild.Node(level, "Info", new Vector2(1f, 0f), new Vector2(20f, 20f), new Vector2(4f, -4f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(levelInfo, UIBuild.Panel(Color.Parse("#FFD54F"), 10f, UIBuild.Ink, 2f), Color.White, raycast: true);
        UIBuild.ClickButton(levelInfo, ShowLevelInfoPopup);
        UIBuild.Label(levelInfo, "Mark", "?", 14f, UIBuild.Ink, new Vector2(20f, 20f));

        _battlePassButton = UIBuild.Node(root, "BattlePass", new Vector2(0f, 0.5f), new Vector2(128f, 40f), new Vector2(126f, 0f), new Vector2(0.5f, 0.5f));
        _battlePassButtonImage = UIBuild.Image(_battlePassButton, UIBuild.Panel(Color.Parse("#1B2333"), 12f, PassColor, 3f), Color.White, raycast: true);
        UIBuild.ClickButton(_battlePassButton, OpenBattlePass);
        // The battle pass step points here until the player opens the pass.
        _battlePassButton.AddComponent<Tutorial.HighlightableTutorialObject>().SetConditions(
            new(LogicTutorialStep.BattlePassTutorial, 0), new(LogicTutorialStep.BattlePassTutorial, 1));
        SceneObject fill = _battlePassButton.World.CreateObject("Fill", _battlePassButton.Transform);
        _battlePassProgressBar = fill.AddComponent<RectLayout>();
        _battlePassProgressBar.Stretch();
        _battlePassProgressBar.AnchorMax = new Vector2(0f, 1f);
        UIBuild.Image(fill, UIBuild.Panel(PassColor, 10f, UIBuild.Ink, 0f), Color.White);
        _battlePassExperienceText = UIBuild.Label(_battlePassButton, "Experience", "0/0", 18f, Color.White, new Vector2(128f, 40f));
        SceneObject marker = UIBuild.Node(_battlePassButton, "Marker", new Vector2(1f, 0.5f), new Vector2(8f, 8f), default, new Vector2(0.5f, 0.5f));
        _battlePassProgressBarMarker = marker.GetComponent<RectLayout>();
        // Inside the bar's right end: further out it would cover the crew button beside it.
        _battlePassCounter = UIBuild.Node(_battlePassButton, "Counter", new Vector2(1f, 1f), new Vector2(26f, 26f), new Vector2(-15f, -2f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(_battlePassCounter, UIBuild.Panel(Color.Parse("#E53935"), 13f, Color.White, 2f), Color.White);
        _battlePassCounterText = UIBuild.Label(_battlePassCounter, "Count", "0", 16f, Color.White, new Vector2(26f, 26f));
        _battlePassCounter.SetActive(false);

        _questsButton = UIBuild.Node(root, "Quests", new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(-112f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(_questsButton, UIBuild.Panel(Color.Parse("#26A69A"), 12f, UIBuild.Ink, 3f), Color.White, raycast: true);
        UIBuild.ClickButton(_questsButton, OpenQuests);
        UIBuild.Label(_questsButton, "Mark", "!", 24f, Color.White, new Vector2(40f, 40f));

        SceneObject crew = UIBuild.Node(root, "CrewLobby", new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(209f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(crew, UIBuild.Panel(Color.Parse("#7E57C2"), 17f, UIBuild.Ink, 3f), Color.White, raycast: true);
        UIBuild.ClickButton(crew, OnCrewLobbyButtonOnClick);
        UIBuild.Label(crew, "Mark", "队", 18f, Color.White, new Vector2(34f, 34f));

        SceneObject trophies = UIBuild.Node(root, "Trophies", new Vector2(1f, 0.5f), new Vector2(84f, 40f), new Vector2(-48f, 0f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(trophies, UIBuild.Panel(Color.Parse("#1B2333"), 12f, TrophyColor, 3f), Color.White, raycast: true);
        UIBuild.ClickButton(trophies, OpenTrophyRoad);
        // The way to the next trophy road step, under the count.
        SceneObject trophyFill = trophies.World.CreateObject("Fill", trophies.Transform);
        _trophyProgressBar = trophyFill.AddComponent<RectLayout>();
        _trophyProgressBar.Stretch();
        _trophyProgressBar.AnchorMax = new Vector2(0f, 1f);
        UIBuild.Image(trophyFill, UIBuild.Panel(TrophyColor.WithAlpha(0.45f), 10f, UIBuild.Ink, 0f), Color.White);
        _trophiesText = UIBuild.Label(trophies, "Value", "0", 20f, Color.White, new Vector2(84f, 40f));
        BuildTrophyRoadPreviews(root);
        _nextRewardReachedEffect = UI.Particles.GainBursts.Create(root, "TrophyRewardReached", TrophyColor);

        _battlePassExperienceParticles = UI.Particles.GainBursts.Create(root, "BattlePassParticles", PassColor);
        // The experience flies from where it was earned into the battle pass button.
        UI.Particles.ParticleAttraction attraction = _battlePassExperienceParticles.Object.AddComponent<UI.Particles.ParticleAttraction>();
        attraction.target = _battlePassButton!.Transform;
        // Screen pixels: fast enough to cross the screen within the particles' second.
        attraction._speed = 2000f;
        attraction._maxSpeed = 40f;
    }
}
