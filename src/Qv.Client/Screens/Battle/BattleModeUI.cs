/*
 * Drives the battle's match panel from the versus intro to the end screens. While no opponent is
 * known, OnEnable runs a search routine and a theme shuffle; MatchmakingReady ends both, fills the
 * opponent's cards and has the battle scene load its cars, and StartGame then starts the battle.
 * From there the panel follows the static BaseScene events: a scored round lights a star and shows
 * a banner, and the end of the game runs HandOver, which loads the end screen scene and hides the
 * panel. The matchMakingReady flag decides which half of the intro may be filled, so it has to be
 * set before FillIntro runs for the second time.
 */
using System.Collections;
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Social.Emblems;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Modes.Battle;

namespace Qv.Client.Screens.Battle;

/// <summary>
/// The battle arena's match panel: the versus intro with both decks while the opponent is found, two
/// health bars, a row of knockout stars per side, the scoring banner, and the hand-over to the end
/// screens when the battle is decided.
/// </summary>
public sealed class BattleModeUI : Component, IBattleIntroHud
{
    /// <summary>
    /// Stands in twice: for a card the deck has no car for, and in CarInfo for a car id without a
    /// content record.
    /// </summary>
    public const int FallbackCarId = 19;
    /// <summary>
    /// Seconds of unscaled time between a scored round and its star lighting up.
    /// </summary>
    public const float StarDelay = 2.4f;
    static readonly Color PlayerScoreColor = new(0.4f, 0.85f, 1f, 1f);
    static readonly Color TieColor = new(115f / 255f, 223f / 255f, 74f / 255f, 1f);

    public SceneObject? intro;
    public SequencePlayer? director;
    public readonly List<IntroCar> blueCars = new();
    public readonly List<IntroCar> redCars = new();
    public BattleThemeRandomizer? themeRandomizer;
    public BattleThemeInfo? themeStrip;
    public readonly List<UIText> playerNames = new();
    public readonly List<UIText> opponentNames = new();
    public UIText? playerTrophies;
    public UIText? opponentTrophies;
    public EmblemController? emblemControllerBlue;
    public EmblemController? emblemControllerRed;
    public UIText? playerCrewName;
    public UIText? opponentCrewName;
    public EmblemController? playerCrewEmblem;
    public EmblemController? opponentCrewEmblem;
    public HealthBar? healthBarP1;
    public HealthBar? healthBarP2;
    public SceneObject? starContainer;
    public readonly List<SceneObject> p1ScoreStars = new();
    public readonly List<SceneObject> p1BlancStars = new();
    public readonly List<SceneObject> p2ScoreStars = new();
    public readonly List<SceneObject> p2BlancStars = new();
    public UIText? scoreText;
    public UIText? scoringPlayerName;

    /// <summary>
    /// Gates the opponent's half of the intro and ends SearchOpponent; set once by MatchmakingReady
    /// and not cleared in this class.
    /// </summary>
    public bool matchMakingReady;
    /// <summary>
    /// Rewritten by each round a side scores, so during the battle it names the side that scored
    /// last. A tie leaves it unchanged.
    /// </summary>
    public int winner;

    /// <summary>The side that won the battle (1 the player, 2 the opponent), 0 before the end.</summary>
    public int Winner => winner;
    BattleScene? _sceneScript;
    bool _started;

    /// <summary>The end screens were asked for.</summary>
    public bool HandedOver { get; private set; }

    /// <summary>
    /// Looks for the scene manager object by name first and falls back to the current BaseScene.
    /// Only a found scene is cached; a null result is looked up again on the next use.
    /// </summary>
    BattleScene? SceneScript => _sceneScript ??= World.FindObject(Loader.SCENE_MANAGER_NAME)?.GetComponent<BattleScene>() ?? BaseScene.instance as BattleScene;

    static MatchSettings? Settings => MatchSettings.Instance;

    /// <summary>
    /// The stars stay hidden through the intro; SetStarContainers shows them once the game has
    /// started.
    /// </summary>
    protected override void OnCreate() => starContainer?.SetActive(false);

    protected override void OnEnable()
    {
        // The events are static and outlive this panel, so OnDisable has to undo both
        // subscriptions; a leftover one would keep the panel alive and run its handlers while it
        // is hidden.
        BaseScene.PlayerScored += PlayerScored;
        BaseScene.GameStateChanged += GameStateChanged;
        FillIntro();
        if (!matchMakingReady)
        {
            StartRoutine(SearchOpponent());
            themeRandomizer?.StartRandomizer();
        }
    }

    protected override void OnDisable()
    {
        BaseScene.PlayerScored -= PlayerScored;
        BaseScene.GameStateChanged -= GameStateChanged;
    }

    /// <summary>
    /// Runs on enabling and again from MatchmakingReady. The first pass normally fills only the
    /// player's side and whatever is already known of the opponent; the opponent's trophies and
    /// cards wait for matchMakingReady.
    /// </summary>
    void FillIntro()
    {
        MatchSettings? settings = Settings;
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        string playerName = player?.Avatar.Name ?? "";
        foreach (UIText text in playerNames)
            text.Text = playerName;
        foreach (UIText text in opponentNames)
            text.Text = settings?.opponentName ?? "";
        emblemControllerBlue?.InitialiseEmblem(player?.Social.PlayerEmblem);
        if (settings?.OpponentEmblem is { } emblem)
            emblemControllerRed?.InitialiseEmblem(emblem);
        ShowCrews(settings);
        ShowDeckTrophies();
        // Until the opponent is ready SearchOpponent owns this text, so the real value is written
        // only afterwards.
        if (opponentTrophies != null && matchMakingReady)
            opponentTrophies.Text = (settings?.opponentPoints ?? 0).ToString(CultureInfo.InvariantCulture);
        if (settings == null)
            return;
        // Card values come from the player's configuration.
        if (player == null)
            return;
        List<int> p1Cars = settings.GetP1Cars();
        for (int i = 0; i < blueCars.Count; i++)
        {
            // With two cars in the deck, the third card (i = 2) gets car 19 instead of reading
            // past the end of the list.
            int car = i < p1Cars.Count ? p1Cars[i] : FallbackCarId;
            if (CarInfo(car) is { } info)
                blueCars[i].Setup(info, RewardSource, i, LevelBadge(info.UpgradeLevel), false);
        }
        if (!matchMakingReady)
            return;
        List<int> p2Cars = settings.GetP2Cars();
        int[] levels = settings.P2Levels;
        for (int i = 0; i < redCars.Count; i++)
        {
            int car = i < p2Cars.Count ? p2Cars[i] : FallbackCarId;
            if (CarInfo(car) is not { } info)
                continue;
            // The record comes from the player's own configuration, so its UpgradeLevel would be
            // the player's. The opponent's badge is therefore taken from P2Levels, with level 1
            // where that array is too short.
            redCars[i].Setup(info, RewardSource, i, LevelBadge(i < levels.Length ? levels[i] : 1), true);
            // Shown only now, so their bars fill as they come in.
            redCars[i].Object.SetActive(true);
        }
    }

    const string RewardSource = "battle_intro";

    // The player's crew as the committed crew model has it; a player outside an active crew shows none.
    void ShowCrews(MatchSettings? settings)
    {
        // The null-forgiving accesses rest on IsInActiveCrew: the crew client and its context are
        // read only when it is true.
        Qv.Shared.Crew.GuildModel? own = UserStateManager.Instance is { IsInActiveCrew: true } users ? users.GuildClient!.GuildContext!.CommittedModel : null;
        if (playerCrewName != null)
        {
            playerCrewName.Text = own?.DisplayName ?? "";
            playerCrewName.Object.SetActive(own != null);
        }
        // Tested apart from the name, since a crew can be present without an emblem.
        playerCrewEmblem?.Object.SetActive(own?.Emblem != null);
        if (own?.Emblem is { } ownEmblem)
            playerCrewEmblem?.InitialiseEmblem(ownEmblem);
        string crew = settings?.opponentCrewName ?? "";
        if (opponentCrewName != null)
        {
            opponentCrewName.Text = crew;
            opponentCrewName.Object.SetActive(crew.Length > 0);
        }
        LogicEmblemData? crewEmblem = settings?.OpponentCrewEmblem;
        opponentCrewEmblem?.Object.SetActive(crewEmblem != null);
        if (crewEmblem != null)
            opponentCrewEmblem?.InitialiseEmblem(crewEmblem);
    }

    /// <summary>
    /// Levels outside 1 to 10 take the nearest badge: 0 gives badge 1 and 14 gives badge 10.
    /// </summary>
    static Sprite LevelBadge(int level) => Garage.ItemPodium.LevelBadge(Math.Clamp(level, 1, 10));

    // A deck car without a record shows the default car.
    static CarContentInfoScriptable? CarInfo(int car) =>
        ResourceManagerMono.Instance?.GetCarContentInfo(car) ?? ResourceManagerMono.Instance?.GetCarContentInfo(FallbackCarId);

    static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    void ShowDeckTrophies()
    {
        if (playerTrophies == null || !UserStateManager.TryGetPlayer(out var player))
            return;
        playerTrophies.Text = player.GameModes.GetBattleDeckTrophies(player, LogicGameMode.BattleArena).ToString(CultureInfo.InvariantCulture);
    }

    // Until the opponent is known its trophies spin through random numbers.
    IEnumerator SearchOpponent()
    {
        while (!matchMakingReady)
        {
            if (opponentTrophies != null)
                opponentTrophies.Text = GameRandom.Range(1, 9999).ToString(CultureInfo.InvariantCulture);
            // A quarter of the current frame's time, so at a steady 0.016 s the wait is 0.004 s
            // and a single frame already satisfies it: the number changes about once per frame.
            float wait = 0.25f * World.Clock.UnscaledDeltaTime;
            float waited = 0f;
            // Yields before it tests, so each pass gives up at least one frame. With the test
            // first, a wait of 0 would let the outer loop spin without returning control.
            do
            {
                yield return null;
                waited += World.Clock.UnscaledDeltaTime;
            }
            while (waited < wait);
        }
    }

    /// <summary>The opponent is known: its cards fill, the first round's cars come in and the bars reset.</summary>
    public void MatchmakingReady()
    {
        // Both the matchmaking side and StartGame may call this; a second call must not load the
        // cars or reset the bars again.
        if (matchMakingReady)
            return;
        // Has to come before FillIntro, which skips the opponent's cards and trophies while the
        // flag is false. It also makes the search routine leave its loop without writing another
        // number.
        matchMakingReady = true;
        themeRandomizer?.StopRandomizer();
        FillIntro();
        BattleScene? scene = SceneScript;
        // Comes before the settings check, so the scene is asked for its cars even when there are
        // no match settings to size the bars from.
        scene?.LoadCars(true);
        MatchSettings? settings = Settings;
        if (settings == null)
            return;
        // The casts drop any fraction: 1250.7 becomes 1250.
        int p1 = (int)settings.P1MaxHealth;
        int p2 = (int)settings.P2MaxHealth;
        healthBarP1?.Setup(p1, 0);
        healthBarP2?.Setup(p2, 0);
        // The intro cards fill the bars with their cars' health.
        healthBarP1?.Run(-p1);
        healthBarP2?.Run(-p2);
    }

    /// <summary>The intro is over: the battle starts.</summary>
    public void StartGame()
    {
        if (_started)
            return;
        _started = true;
        intro?.SetActive(false);
        // One second beyond the sequence's length, so an intro cut short does not carry on from
        // the middle.
        if (director != null)
            director.time = director.Duration + 1.0;
        // A start that comes before the opponent was announced catches up here, so cars and health
        // bars are set before the scene starts the battle.
        if (!matchMakingReady)
            MatchmakingReady();
        SceneScript?.StartGame();
    }

    void GameStateChanged(GameStateEvent e)
    {
        switch (e)
        {
            case GameStateEvent.GameStarted:
                SetStarContainers();
                break;
            case GameStateEvent.GameEnded:
                // Run as a routine because loading the end screen takes several frames.
                StartRoutine(HandOver());
                break;
        }
    }

    /// <summary>
    /// Resets both rows to blank stars, then hides those beyond the win limit. The container is
    /// shown last, when the rows are already right.
    /// </summary>
    public void SetStarContainers()
    {
        foreach (SceneObject star in p1ScoreStars.Concat(p2ScoreStars))
            star.SetActive(false);
        foreach (SceneObject star in p1BlancStars.Concat(p2BlancStars))
            star.SetActive(true);
        int limit = Settings?.BattleModeWinLimit ?? 5;
        // Max keeps a negative limit from becoming a negative start index. With a limit of 3, a
        // runs over 3 and 4 in a row of five.
        for (int a = Math.Max(limit, 0); a < p1ScoreStars.Count; a++)
        {
            p1ScoreStars[a].SetActive(false);
            if (a < p1BlancStars.Count)
                p1BlancStars[a].SetActive(false);
            // The opponent's row fills from its far end, so its surplus stars sit at the low
            // indices: a = 3 and 4 hide places 1 and 0, leaving 2, 3 and 4. The 4 assumes rows of
            // five; a larger a goes negative and is skipped.
            int mirrored = 4 - a;
            if (mirrored >= 0 && mirrored < p2ScoreStars.Count)
                p2ScoreStars[mirrored].SetActive(false);
            if (mirrored >= 0 && mirrored < p2BlancStars.Count)
                p2BlancStars[mirrored].SetActive(false);
        }
        starContainer?.SetActive(true);
    }

    public void HideP2StarContainers()
    {
        foreach (SceneObject star in p2ScoreStars.Concat(p2BlancStars))
            star.SetActive(false);
    }

    /// <summary>
    /// Handles one finished round: 1 is the player, 2 the opponent and any other value a tie. The
    /// score counts the round just won, so the star's place is score - 1.
    /// </summary>
    void PlayerScored(int player, int score, bool playerWon)
    {
        if (player > 0)
            BigWinStar.PlayStarAnimation(player);
        switch (player)
        {
            case 1:
                winner = 1;
                // With playerWon set, the player's round ends here: winner is recorded, but no
                // star is lit and no banner shown.
                if (playerWon)
                    return;
                // A score of 3 lights place 2; a score of 0, or one beyond the row, starts no
                // routine.
                if (score - 1 >= 0 && score - 1 < p1ScoreStars.Count)
                    StartRoutine(LightStar(1, score - 1));
                Banner(Localized("name_scores"), PlayerScoreColor, playerNames.Count > 0 ? playerNames[0].Text : "");
                break;
            case 2:
                winner = 2;
                Banner(Localized("name_scores"), new Color(1f, 0f, 0f, 1f), opponentNames.Count > 0 ? opponentNames[0].Text : "");
                if (score - 1 >= 0 && score - 1 < p2ScoreStars.Count)
                    StartRoutine(LightStar(2, score - 1));
                break;
            default:
                Banner(Localized("tie"), TieColor, null);
                break;
        }
    }

    void Banner(string text, Color color, string? name)
    {
        if (scoreText != null)
        {
            scoreText.Text = text;
            scoreText.Color = color;
            // Re-enabling replays the banner's zoom.
            scoreText.Object.SetActive(false);
            scoreText.Object.SetActive(true);
        }
        if (scoringPlayerName != null)
        {
            // A tie has no scorer, so the name is made transparent; its old text stays in place
            // unseen.
            scoringPlayerName.Color = name == null ? color.WithAlpha(0f) : color;
            if (name != null)
                scoringPlayerName.Text = name;
        }
    }

    IEnumerator LightStar(int side, int place)
    {
        // Counted in unscaled time, so slow motion after a knockout does not stretch the delay.
        float waited = 0f;
        while (waited < StarDelay)
        {
            yield return null;
            waited += World.Clock.UnscaledDeltaTime;
        }
        LightStarNow(side, place);
    }

    /// <summary>Lights the star of <paramref name="place"/>; the opponent's row is mirrored.</summary>
    public void LightStarNow(int side, int place)
    {
        List<SceneObject> lit = side == 1 ? p1ScoreStars : p2ScoreStars;
        List<SceneObject> blank = side == 1 ? p1BlancStars : p2BlancStars;
        // With five blank stars the opponent's place 0 maps to index 4 and place 1 to index 3,
        // matching the stars SetStarContainers leaves visible.
        int index = side == 1 ? place : blank.Count - 1 - place;
        if (index < 0 || index >= lit.Count)
            return;
        lit[index].SetActive(true);
        if (index < blank.Count)
            blank[index].SetActive(false);
    }

    /// <summary>
    /// Stores the result before the end screen scene loads, because the end screens read the
    /// outcome as they are set up. The panel is hidden at the end in either case, also when the
    /// scene is not registered.
    /// </summary>
    IEnumerator HandOver()
    {
        MatchResultBase result = MatchResultBase.Instance ?? World.CreateObject("MatchResult").AddComponent<MatchResultBase>();
        result.PlayerWon = BattleScene.playerWonPreviousMatch;
        // Set before loading, so it tells that the hand-over has begun, not that the end screen is
        // ready.
        HandedOver = true;
        if (World.SceneRegistry.Contains(Match.EndScreen.EndScreenManager.SceneName))
        {
            // Additive, so the battle scene stays loaded behind the end screen. The panel stays up
            // until the load is done, which avoids a gap between the two.
            SceneLoad load = World.LoadSceneAsync(Match.EndScreen.EndScreenManager.SceneName, SceneLoadMode.Additive);
            while (!load.IsDone)
                yield return null;
        }
        else
            Log.Error("#BattleModeUI - No end screen scene to load");
        Object.SetActive(false);
    }

    /// <summary>Destroys the battle's cars.</summary>
    public void DestroyCars() => SceneScript?.DestroyAllCars();
}
