/*
 * Runs one game mode's leaderboard screen, the mode being chosen in Initialize. Initialize
 * subscribes to the LeaderboardManager, builds the layout and selects the first tab; a change of
 * tab or tag then goes out through SendLeaderboardRequest, and the answer returns to
 * OnLeaderboardUpdated, which stores it in _scores and _own and redraws with RefreshRows. A new
 * tag travels from OnAddTagConfirmed through a word check polled in Update and a confirmation to
 * AddTag, and its board is selected once OnTagsUpdatedResult reports back. Handlers change the
 * shared selection, paging and open-row fields first, and RefreshRows and RebuildTagBar then draw
 * from them.
 */
using Qv.Client.UI.Characters;
using System.Globalization;
using System.Numerics;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Leaderboards;

/// <summary>
/// The leaderboard menu: the board of the lobby's mode, two score tabs, the tag bar (global and the
/// player's custom tags) that picks the board, the ranked rows and the player's own row. The list
/// keeps the previous board until the server's answer arrives; the last answer wins.
/// </summary>
public sealed class LeaderboardMenu : AsyncMenuBase
{
    /// <summary>
    /// Sets both the number of row views Build creates and the step of the Up and Down buttons, so
    /// one tap moves a whole page; ListHeight is derived from it too.
    /// </summary>
    public const int VisibleRows = 7;
    /// <summary>
    /// AddTag refuses a name at this count, Initialize stops copying tags at it, and OpenAddPanel
    /// shows an explanation instead of the panel.
    /// </summary>
    public const int MaxTags = 3;
    public const string LeaderboardTutorialId = "leaderboardTutorial";
    /// <summary>The title a shared tag goes out with.</summary>
    public const string ShareTitle = "Crashmoor!";

    static readonly Color Panel1 = Color.Parse("#22304A");
    static readonly Color Own = Color.Parse("#2E5D3A");

    /// <summary>
    /// Stays at the battle arena when there is no menu handler or no previous menu to read the mode
    /// from.
    /// </summary>
    LogicGameMode _activeGameMode = LogicGameMode.BattleArena;
    bool _scoreTab1 = true;
    TagType _selectedTag = TagType.Global;
    string? _selectedTagName;
    /// <summary>
    /// Index into _scores of the entry in the top row slot; slot i shows entry _firstRow + i.
    /// </summary>
    int _firstRow;
    // The open row belongs to the board entry, not to the view showing it: it stays open across pages.
    int _openIndex = -1;
    /// <summary>
    /// Entries of the last answer, replaced as a whole by OnLeaderboardUpdated and emptied by a tab
    /// change; rows index into it, so _firstRow and _openIndex are reset with it.
    /// </summary>
    List<PlayerScore> _scores = [];
    PlayerScore? _own;
    bool _built;

    /// <summary>
    /// A fixed pool of VisibleRows views that RefreshRows fills again for each page, so a view
    /// holds no lasting link to a score.
    /// </summary>
    readonly List<LeaderboardRowView> _rows = [];
    LeaderboardRowView? _ownRow;
    UIText? _title;
    UIImage? _progressFill;
    UIText? _progressText;
    UIImage? _trophyFill;
    UIText? _trophyText;
    /// <summary>
    /// Scratch list for RefreshTrophyRoadProgress, cleared and refilled on each call.
    /// </summary>
    readonly List<int> _trophySteps = [];
    Button? _tab1;
    Button? _tab2;
    SceneObject? _tagBar;
    /// <summary>
    /// The custom tags as the bar shows them, without the "#"; the "#" is added for display, for
    /// sharing and for the request. The list is edited before the server answers.
    /// </summary>
    readonly List<string> _tags = [];
    /// <summary>
    /// The name AddTag just added, held until OnTagsUpdatedResult can select its board; null when
    /// no added tag is waiting for the server.
    /// </summary>
    string? _pendingTag;
    bool _wordCheckPending;
    /// <summary>
    /// Holds a WordsApiListener.Result as an int, because the listener may write it from another
    /// thread and Volatile works on an int but not on an enum.
    /// </summary>
    int _wordCheckResult;
    string _wordCheckText = "";
    SceneObject? _addPanel;
    InputField? _tagInput;
    UIText? _tagError;
    /// <summary>
    /// True while the field holds refused characters, so that OnTagInputChanged touches the error
    /// label only when the text turns from valid to invalid or back.
    /// </summary>
    bool _typingError;
    LeaderboardRewardRoadPopup? _rewardRoad;
    SceneObject? _confirmationPopup;
    UIText? _confirmationTitle;
    UIText? _confirmationContent;
    UIText? _confirmationConfirmText;
    UIText? _confirmationCancelText;
    Action? _confirmAction;
    SceneObject? _shareButton;
    SceneObject? _addTagHighlight;
    LeaderboardLobbyButton? _claimButton;
    Qv.Client.Screens.ZaveVodeze.TimeAttackBadgeSwitcher? _rageBadge;

    /// <summary>The skins of the modes this menu can show, first match wins.</summary>
    public LeaderboardMenuConfig[] gameModeConfigs = LeaderboardMenuConfig.CreateDefaults();
    LeaderboardMenuConfig? _activeConfig;

    public LogicGameMode ActiveGameMode => _activeGameMode;
    public IReadOnlyList<PlayerScore> Scores => _scores;
    public int OpenIndex => _openIndex;
    public int FirstRow => _firstRow;
    public IReadOnlyList<string> Tags => _tags;
    public TagType SelectedTag => _selectedTag;
    public string? SelectedTagName => _selectedTagName;
    /// <summary>
    /// The key of the error now shown, or null; it is set even when the label has not been built.
    /// </summary>
    public string? TagErrorKey { get; private set; }
    public float AddButtonAlpha { get; private set; } = 1f;
    public bool ConfirmationShown => _confirmationPopup?.ActiveSelf ?? false;
    public string ConfirmationContent => _confirmationContent?.Text ?? "";
    public bool ShareButtonShown => _shareButton?.ActiveSelf ?? false;
    public bool AddTagHighlightShown => _addTagHighlight?.ActiveSelf ?? false;
    public LeaderboardMenuConfig? ActiveConfig => _activeConfig;
    public LeaderboardLobbyButton? ClaimButton => _claimButton;
    /// <summary>The rage badge of the rift's board; none on other boards.</summary>
    public Qv.Client.Screens.ZaveVodeze.TimeAttackBadgeSwitcher? RageBadge => _rageBadge;

    /// <summary>
    /// Between 0 and 1, and exactly 1 when the board has no next step.
    /// </summary>
    public float RewardProgressFill { get; private set; }

    /// <summary>The skin of <paramref name="gameMode"/>; a mode without one cannot be shown.</summary>
    public LeaderboardMenuConfig FindConfig(LogicGameMode gameMode) => LeaderboardMenuConfig.Find(gameModeConfigs, gameMode);

    // For what the menu shows; a change the player makes requires the model.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>
    /// Prepares the menu in an order that matters: the mode picks the config, Build reads the
    /// config, and the tag bar and tabs need the objects that Build makes. SelectTab comes after
    /// the subscriptions because it sends the first request.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        // The zave vodeze lobby shows its own board; every other lobby shows the battle arena's.
        if (AsyncMenuHandler.Instance is { } handler && handler.TryGetPreviousMenuType(out LogicMenuType below))
            _activeGameMode = below == LogicMenuType.ZaveVodeze ? LogicGameMode.ZaveVodeze : LogicGameMode.BattleArena;
        // Must follow the choice of mode, since Build, SelectTab and TagButton read titles and
        // sprites from this config.
        _activeConfig = FindConfig(_activeGameMode);
        if (GameManager.Instance is { } game)
        {
            // Subscribed before SelectTab sends the first request, so its answer cannot be missed.
            // OnDestroy removes the same two handlers.
            game.LeaderboardManager.OnPlayerLeaderboardResponse += OnLeaderboardUpdated;
            game.LeaderboardManager.OnPlayerTagsUpdatedResponse += OnTagsUpdatedResult;
        }
        // The sprites are held statically, so only the first menu to open pays for drawing them.
        if (!FlagSpriteUtility.FlagSpritesLoaded)
            FlagSpriteUtility.LoadFlagSprites();
        Build();
        AnalyticsController.SendUIFlowEvent("leaderboard_" + _activeGameMode);
        _tags.Clear();
        foreach (string tag in Player?.LeaderboardModel.Tags ?? [])
        {
            // Keeps the first MaxTags distinct names in the model's order, compared by exact case:
            // a, b, a, c, d becomes a, b, c.
            if (_tags.Count < MaxTags && !_tags.Contains(tag, StringComparer.Ordinal))
                _tags.Add(tag);
        }
        RebuildTagBar();
        SelectTab(true);
        RefreshTrophyRoadProgress();
        _claimButton?.SetGameMode(_activeGameMode);
        // Back from the rewards of a claim: the road opens again, once.
        if (GameManager.Instance is { LeaderboardManager.UserClaimedReward: true } claimed)
        {
            // The flag sits on the manager, which stays when this menu is destroyed, so it is
            // cleared before the road opens; left set, it would open the road again with the next
            // menu.
            claimed.LeaderboardManager.UserClaimedReward = false;
            OnClickClaimReward();
        }
    }

    /// <summary>
    /// Counts the popup only while its object is active. A popup that was merely hidden stays in
    /// _rewardRoad until the next opening destroys it, and the back button must not treat it as
    /// open.
    /// </summary>
    public LeaderboardRewardRoadPopup? RewardRoad => _rewardRoad is { Object.ActiveSelf: true } ? _rewardRoad : null;

    /// <summary>Opens the reward road of the menu's mode over the menu.</summary>
    public void OnClickClaimReward()
    {
        // Removes the popup of an earlier opening first, so that no more than one hangs under the
        // menu.
        _rewardRoad?.Object.Destroy();
        SceneObject popup = Node(Object, "LeaderboardRewardRoad", new Vector2(0.5f, 0.5f), Vector2.Zero);
        _rewardRoad = popup.AddComponent<LeaderboardRewardRoadPopup>();
        _rewardRoad.Setup(_activeGameMode, this);
        // Puts the road above the add panel (50) and the confirmation (60).
        _rewardRoad.SetSortingOrder(100);
        AnalyticsController.SendUIFlowEvent("leaderboard_rewards_" + _activeGameMode);
    }

    /// <summary>Shows the trophies between the trophy road's steps around them.</summary>
    public void RefreshTrophyRoadProgress()
    {
        // Without a player the trophies and both steps are 0, which gives a full bar and the text
        // "0/0".
        PlayerModel? player = Player;
        int trophies = player?.GetTotalTrophies() ?? 0;
        // TrophySteps needs the requirements in ascending order, which is why they come from the
        // sorted list. With steps 100, 200, 500 and 250 trophies it returns (200, 500), so the bar
        // fills to 50 / 300, about 0.17, and the text reads "250/500".
        _trophySteps.Clear();
        foreach (LogicTrophyRoadRewardInfo reward in player?.GameConfig.GetSortedTrophyRoadRewards() ?? [])
            _trophySteps.Add(reward.RequiredScore);
        (int previous, int next) = LeaderboardFormat.TrophySteps(_trophySteps, trophies);
        TrophyRoadFill = LeaderboardFormat.TrophyFill(trophies, previous, next);
        if (_trophyFill != null)
            _trophyFill.FillAmount = TrophyRoadFill;
        if (_trophyText != null)
            _trophyText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", trophies, next);
    }

    public float TrophyRoadFill { get; private set; }

    public void OpenTrophyRoad()
    {
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.TrophyRoad, null);
        AnalyticsController.SendUIFlowEvent("trophy_road");
    }

    protected override void OnDestroy()
    {
        // The game manager may already be gone at shutdown, in which case there is nothing left to
        // unsubscribe from. While it lives, the handlers must go, or its events would keep calling
        // a destroyed menu.
        if (GameManager.Instance is { } game)
        {
            game.LeaderboardManager.OnPlayerLeaderboardResponse -= OnLeaderboardUpdated;
            game.LeaderboardManager.OnPlayerTagsUpdatedResponse -= OnTagsUpdatedResult;
        }
        // The renderer and its manager stand at the scene root: they go with the menu.
        if (_characterImage?.ActiveCharacterRenderer is { } renderer)
            renderer.Object.Destroy();
        _characterManager?.Object.Destroy();
        _characterManager = null;
    }

    /// <summary>
    /// Closes one layer per press, from the highest sorting order down: reward road, confirmation,
    /// add panel, and the menu itself only when none of them is open. The on-screen back button
    /// takes the same path.
    /// </summary>
    public override bool OnClickBackButtonClick()
    {
        // The property rather than the field is tested, so a road that is already hidden does not
        // swallow the press.
        if (RewardRoad is { } road)
        {
            road.Close();
            return true;
        }
        if (ConfirmationShown)
        {
            HideConfirmationPopup();
            return true;
        }
        if (_addPanel is { ActiveSelf: true })
        {
            _addPanel.SetActive(false);
            return true;
        }
        AsyncMenuHandler.Require().CloseMenu(null, 1);
        return true;
    }

    // ---- boards ----

    public void OnClickScore1Button() => SelectTab(true);

    public void OnClickScore2Button() => SelectTab(false);

    /// <summary>
    /// Starts the tab from an empty list, unlike SelectTag, which leaves the old rows in place
    /// until the answer comes. The selected tag is kept, so changing tab while "#abc" is selected
    /// asks for that tag's board on the other score. There is no check for the same tab: a repeated
    /// call clears the list and asks again.
    /// </summary>
    void SelectTab(bool tab1)
    {
        _scoreTab1 = tab1;
        // The list and its paging are reset together before RefreshRows, since an old _firstRow or
        // _openIndex would point into entries that are gone.
        _scores = [];
        _own = null;
        _firstRow = 0;
        _openIndex = -1;
        RefreshRows();
        LeaderboardTabs.Select(tab1 ? _tab1 : _tab2, tab1 ? _tab2 : _tab1);
        if (_title != null)
            _title.Text = Text(tab1 ? _activeConfig!.title1LocalizationKey : _activeConfig!.title2LocalizationKey);
        AnalyticsController.SendUIFlowEvent((tab1 ? "leaderboard_tab1_" : "leaderboard_tab2_") + _activeGameMode);
        // The progress bar follows the mode and the player, not the tab, so both tabs show the
        // same values.
        RefreshProgress();
        SendLeaderboardRequest();
    }

    /// <summary>Selects the global board (null) or a custom tag's board and asks for it.</summary>
    public void SelectTag(string? tagName)
    {
        // A null name stands for the global board. Asking for the board already selected returns
        // without a request, which also keeps the page and the open row as they are.
        TagType type = tagName == null ? TagType.Global : TagType.Custom;
        if (type == _selectedTag && tagName == _selectedTagName)
            return;
        _selectedTag = type;
        _selectedTagName = tagName;
        // The bar is redrawn at once, before the server answers, so the selected look and the
        // share button follow the tap.
        RebuildTagBar();
        SendLeaderboardRequest();
    }

    /// <summary>
    /// Builds the request from the mode, tag and tab as they are now, so callers must update those
    /// fields first. Returns false, with nothing sent, when the combination has no request or there
    /// is no user state; otherwise it passes on what RequestLeaderboards returns.
    /// </summary>
    public bool SendLeaderboardRequest()
    {
        PlayerLeaderboardsRequest? request = LeaderboardRequest.For(_activeGameMode, _selectedTag,
            _selectedTagName == null ? null : "#" + _selectedTagName, _scoreTab1);
        if (request == null || UserStateManager.Instance is not { } state)
            return false;
        return state.RequestLeaderboards(request.Type, request.Tag);
    }

    /// <summary>Fills the list and the own row from the server's answer.</summary>
    public void OnLeaderboardUpdated(PlayerLeaderboardsResponse response)
    {
        // A missing list counts as an empty board, so RefreshRows can rely on _scores not being
        // null.
        _scores = response.Scores ?? [];
        _own = response.CurrentPlayerScore;
        _firstRow = 0;
        _openIndex = -1;
        RefreshRows();
    }

    public void Scroll(int rows)
    {
        // The top row stops where the last page is full: with 20 scores the highest _firstRow is
        // 13, so paging down from 7 gives 13 and not 14. With 5 scores the inner Max turns -2 into
        // 0, without which Clamp would throw because its upper bound lay below its lower one.
        _firstRow = Math.Clamp(_firstRow + rows, 0, Math.Max(0, _scores.Count - VisibleRows));
        RefreshRows();
    }

    /// <summary>
    /// Redraws the row views and the player's own row from _scores, _own, _firstRow and _openIndex
    /// without changing any of them, so it can be called after any change to these fields.
    /// </summary>
    void RefreshRows()
    {
        // -1 stands for no own entry. The test for a rank above 0 further down keeps a player who
        // is off the board from being marked on a row that happens to have the same non-positive
        // rank.
        int ownRank = _own?.Rank ?? -1;
        // Positions go downwards as negative y, starting at -8. With a BaseHeight of 46, the
        // height Build gives the row nodes, closed rows stand at -8, -58, -108 and so on, the same
        // places Build puts them.
        float y = -RowGap - RowGap;
        for (int i = 0; i < _rows.Count; i++)
        {
            int index = _firstRow + i;
            LeaderboardRowView row = _rows[i];
            float height = row.BaseHeight + (index == _openIndex ? row.TargetHeight : 0f);
            // An open row pushes the rows under it down; those that no longer fit wait for the next page.
            if (index >= _scores.Count || -y + height > ListHeight)
            {
                // A hidden row leaves y unchanged, so it takes up no space in the layout.
                row.Hide();
                continue;
            }
            row.Setup(_scores[index], _scores[index].Rank == ownRank && ownRank > 0, _activeGameMode);
            row.SetCollapsedStatus(index != _openIndex);
            row.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0f, y);
            y -= height + RowGap;
        }
        if (_ownRow == null)
            return;
        // The own row is outside the paged list: it keeps showing the player's entry on every
        // page, and is cleared when the answer held none.
        if (_own != null)
            _ownRow.Setup(_own, true, _activeGameMode);
        else
            _ownRow.Clear();
    }

    /// <summary>
    /// Build spaces the rows by 50, which is the 46-high node plus this gap; change them together.
    /// </summary>
    const float RowGap = 4f;
    /// <summary>
    /// 7 * 50 + 12 = 362. Seven closed rows of 46 with their gaps end at 8 + 7 * 46 + 6 * 4 = 354,
    /// so a full page fits, while an open row uses up the room of the rows below it.
    /// </summary>
    const float ListHeight = VisibleRows * 50f + 12f;

    // At most one row is open: opening one closes the other at once; the rows below move either way.
    void OnRowToggled(int slot, bool open)
    {
        // Turns the slot of the view into a board index: with _firstRow 7, a tap on slot 2
        // concerns entry 9. A close reported for an entry that is not the open one changes
        // nothing.
        int index = _firstRow + slot;
        if (open)
            _openIndex = index;
        else if (_openIndex == index)
            _openIndex = -1;
        else
            return;
        // Collapses views still open on another entry before the layout is redone. Slots past the
        // end of the scores hold no entry and are skipped, and the tapped row is passed over here
        // while it animates.
        for (int i = 0; i < _rows.Count; i++)
        {
            LeaderboardRowView row = _rows[i];
            int rowIndex = _firstRow + i;
            if (rowIndex >= _scores.Count)
                continue;
            if (rowIndex != _openIndex && !row.IsCollapsed && !(row.IsAnimating && rowIndex == index))
                row.SetCollapsedStatus(true);
        }
        RefreshRows();
    }

    void RefreshProgress()
    {
        // Without a player the score and next step stay 0; LeaderboardFormat.Fill then returns 1
        // and the text shows 0 for both.
        PlayerModel? player = Player;
        int score = 0, next = 0, level = 0;
        if (player != null && _activeGameMode == LogicGameMode.BattleArena)
        {
            // NextArenaTier gives 0 once no tier lies above the score, which Fill shows as a full
            // bar. A score of 300 with the next tier at 1200 fills a quarter.
            score = player.GameModes.BestDeckScore;
            next = LeaderboardFormat.NextArenaTier(player.GameConfig, score);
        }
        else if (player != null && _activeGameMode == LogicGameMode.ZaveVodeze)
        {
            // The fill uses the all-time high score, but the next step comes from the highest rage
            // level reached: at level 2 with more rows left, the goal is the score of level 3; on
            // the last row it stays at that row's requirement.
            score = player.Events.NumZaveVodezeAllTimeHighscore;
            level = player.Events.ZaveVodezeHighestRageLevel;
            next = LeaderboardFormat.NextRageScore(player.GameConfig.GetSortedZaveVodezeEvolutionData(), level);
        }
        RewardProgressFill = LeaderboardFormat.Fill(score, next);
        if (_progressFill != null)
            _progressFill.FillAmount = RewardProgressFill;
        if (_progressText != null)
            _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0} \n/ {1}", score, next);
        // A player who never raised the rage is at the first level.
        _rageBadge?.SetEvolution(Math.Max(1, level));
    }

    // ---- tags ----

    /// <summary>Adds a custom tag and commits the list; refused at the limit or for a name already shown.</summary>
    public bool AddTag(string name)
    {
        // Names are compared by exact case, so "abc" and "ABC" count as two tags.
        if (_tags.Count >= MaxTags || _tags.Contains(name, StringComparer.Ordinal))
            return false;
        // Done before RebuildTagBar, which reads the same guide item to decide whether the add
        // button still glows.
        if (!UserStateManager.RequirePlayer().Tutorial.HasSeenGuideItem(LeaderboardTutorialId))
            UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(LeaderboardTutorialId));
        _tags.Add(name);
        // Set before CommitTags, so that OnTagsUpdatedResult finds the name however soon the
        // answer comes.
        _pendingTag = name;
        RebuildTagBar();
        CommitTags();
        return true;
    }

    /// <summary>The server took the new tag list: a tag just added becomes the selected board.</summary>
    public void OnTagsUpdatedResult(List<string> tags)
    {
        // Answers to other changes, such as a removal, find no pending name and end here, as does
        // a pending tag that was removed from the bar in the meantime. The test uses the local
        // _tags; the list passed in is not read.
        if (_pendingTag is not { } pending || !_tags.Contains(pending, StringComparer.Ordinal))
            return;
        // Cleared before the board is selected, so a later tag update does not pull the player
        // back to this tag.
        _pendingTag = null;
        SelectTag(pending);
    }

    /// <summary>
    /// Removing a tag always returns the selection to the global board, even if a different custom
    /// tag was showing. A new request goes out only if a custom board was showing, since otherwise
    /// the list already belongs to the global one.
    /// </summary>
    public void RemoveTag(string name)
    {
        if (!_tags.Remove(name))
            return;
        CommitTags();
        bool wasSelected = _selectedTag == TagType.Custom;
        _selectedTag = TagType.Global;
        _selectedTagName = null;
        RebuildTagBar();
        if (wasSelected)
            SendLeaderboardRequest();
    }

    void CommitTags()
    {
        UserStateManager state = UserStateManager.Require();
        // The action gets its own copy of the list, so later edits to _tags cannot alter one
        // already handed over. It is executed only after a dry run accepts it.
        var action = new PlayerUpdateLeaderboardTagsAction([.. _tags]);
        if (state.DryExecuteAction(action, true))
            state.ExecuteAction(action);
    }

    /// <summary>Each change of the add field: a leading "#" is dropped; the error shows once per run of bad input.</summary>
    public void OnTagInputChanged(string input)
    {
        // "#abc" becomes "abc" in the field. The method then returns, because the input it was
        // given no longer matches the field's text.
        if (input.StartsWith('#'))
        {
            if (_tagInput != null)
                _tagInput.Text = input[1..];
            return;
        }
        bool valid = LeaderboardFormat.IsTagTextValid(input);
        if (valid && _typingError)
        {
            _typingError = false;
            ShowTagError(null);
        }
        else if (!valid && !_typingError)
        {
            _typingError = true;
            ShowTagError("add_tag_error_text_validation");
        }
    }

    /// <summary>The add tap: checks the text and adds it, or shows why not.</summary>
    public void OnAddTagConfirmed(string text)
    {
        // Length is tested before the characters, so 13 letters give the limit error and an empty
        // text the minimum error; only 1 to 12 ASCII letters or digits go on to the word check.
        string? error = LeaderboardFormat.TagError(text);
        if (error != null)
        {
            ShowTagError(error);
            return;
        }
        ShowTagError(null);
        // The text is saved for Update, since the player can go on typing while the check runs.
        _wordCheckText = text;
        // Reset before ValidateText is called: the listener may answer at once, and a later reset
        // would wipe out that answer and leave Update waiting.
        _wordCheckResult = (int)WordsApiListener.Result.Pending;
        _wordCheckPending = true;
        JadeportWords.ValidateText(World, text, new WordsApiListener(result => Volatile.Write(ref _wordCheckResult, (int)result)));
    }

    // The word check may answer on another thread: its answer is taken here, on the main thread.
    protected override void Update()
    {
        if (!_wordCheckPending)
            return;
        var result = (WordsApiListener.Result)Volatile.Read(ref _wordCheckResult);
        if (result == WordsApiListener.Result.Pending)
            return;
        // Cleared as soon as an answer is seen, so each check is handled in one frame only.
        _wordCheckPending = false;
        Log.Info("Received result from WordsApi: " + result);
        // Any answer but Success, a failed check included, shows the same text error and leaves
        // the add panel open for another try.
        if (result != WordsApiListener.Result.Success)
        {
            ShowTagError("add_tag_error_text_validation");
            return;
        }
        _addPanel?.SetActive(false);
        // A local copy for the closure: the confirmation must add the text that was checked, even
        // if _wordCheckText changes before the player confirms.
        string text = _wordCheckText;
        OpenConfirmationPopup(Text("add_tag_confirmation_title"), FormatKey("add_tag_confirmation", text), Text("add_tag_button"), Text("cancel"),
            () => AddTag(text));
    }

    public bool WordCheckPending => _wordCheckPending;

    /// <summary>Asks before <paramref name="onConfirm"/> runs; the panel runs only the action of its latest opening.</summary>
    public void OpenConfirmationPopup(string title, string content, string confirmButtonText, string cancelButtonText, Action onConfirm)
    {
        SetText(_confirmationTitle, title);
        SetText(_confirmationContent, content);
        SetText(_confirmationConfirmText, confirmButtonText);
        SetText(_confirmationCancelText, cancelButtonText);
        _confirmAction = onConfirm;
        _confirmationPopup?.SetActive(true);
    }

    public void OnConfirmationConfirmed()
    {
        // The action is taken out first because hiding the popup clears it. Hiding comes before
        // the call so that an action which opens another confirmation does not have it closed
        // again.
        Action? action = _confirmAction;
        HideConfirmationPopup();
        action?.Invoke();
    }

    public void HideConfirmationPopup()
    {
        // Dropping the action means a cancelled or dismissed question cannot run later.
        _confirmAction = null;
        _confirmationPopup?.SetActive(false);
    }

    /// <summary>A tap on a custom tag's remove button: leaving needs a confirmation.</summary>
    public void OnLeaveTagPressed(string name) =>
        OpenConfirmationPopup(Text("leave_tag_title"), FormatKey("leave_tag_desc", name), Text("leave_tag_confirm"), Text("cancel"), () => RemoveTag(name));

    /// <summary>Shares the selected custom tag, "#" included.</summary>
    public void OnShareButtonPressed()
    {
        // The global board has no name to share, so the call does nothing there.
        if (_selectedTag == TagType.Custom && _selectedTagName != null)
            SocialShare.ShareText(ShareTitle, "#" + _selectedTagName);
    }

    /// <summary>Puts the clipboard's text into the add field, when it holds one.</summary>
    public void OnPasteClicked()
    {
        if (World.GetSystem<Qv.Engine.Input.InputSystem>()?.ClipboardText is { Length: > 0 } text && _tagInput != null)
            _tagInput.Text = text;
    }

    void ShowTagError(string? key)
    {
        TagErrorKey = key;
        if (_tagError == null)
            return;
        // The two length errors carry their limit, 12 or 1, into the text; other keys are looked
        // up as they are, and null empties the label.
        _tagError.Text = key switch
        {
            null => "",
            "add_tag_error_char_limit" => FormatKey(key, LeaderboardFormat.MaxTagCharacters),
            "add_tag_error_min_chars" => FormatKey(key, LeaderboardFormat.MinTagCharacters),
            _ => Text(key),
        };
    }

    static string FormatKey(string key, int value) => FormatKey(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Without a localization manager the key and the value are shown side by side, for example
    /// "tag_limit_reached 3".
    /// </summary>
    static string FormatKey(string key, string value) =>
        Localization.LocalizationManager.Instance?.GetFormattedString(key, [value], false) ?? string.Format(CultureInfo.InvariantCulture, "{0} {1}", key, value);

    void OpenAddPanel()
    {
        if (_tags.Count >= MaxTags)
        {
            string text = FormatKey("tag_limit_reached", MaxTags);
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false,
                dialog => (dialog as GenericWideInfoDialog)?.InitText(text));
            return;
        }
        if (_addPanel == null)
            return;
        _addPanel.SetActive(true);
        if (_tagInput != null)
        {
            // The field is emptied before the error state is reset, so the panel opens without the
            // text or the error of its last use.
            _tagInput.Text = "";
            _tagInput.Focus();
        }
        _typingError = false;
        ShowTagError(null);
    }

    // ---- layout ----

    void Build()
    {
        // The objects are made only once; later changes of tab, tag or scores update them through
        // the fields set here.
        if (_built)
            return;
        _built = true;
        LeaderboardMenuConfig config = _activeConfig ??= FindConfig(_activeGameMode);
        SceneObject root = Object;
        // A root that already has an image only gets the mode's sprite; otherwise a new image is
        // added that also takes the taps on the background.
        if (root.GetComponent<UIImage>() is { } background)
            background.Sprite = config.bgSprite;
        else
            Image(root, config.bgSprite, Color.White, raycast: true);

        SceneObject header = Node(root, "Header", new Vector2(0.5f, 1f), new Vector2(620f, 70f), new Vector2(0f, -12f), new Vector2(0.5f, 1f));
        Image(header, config.titleSprite, Color.White);
        _title = Label(header, "Title", "", 38f, Gold, new Vector2(600f, 64f));

        TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(140f, 60f), new Vector2(90f, -46f),
            Color.Parse("#90A4AE"), Color.Parse("#546E7A"), Color.White, () => OnClickBackButtonClick(), 28f);

        // The reward progress of the mode's board.
        SceneObject progress = Node(root, "Progress", new Vector2(0.5f, 1f), new Vector2(260f, 44f), new Vector2(320f, -180f), new Vector2(0.5f, 0.5f));
        Image(progress, Panel(Ink, 20f, Gold.WithAlpha(0.6f)), Color.White);
        SceneObject fill = Fill(progress, "Fill");
        _progressFill = Image(fill, Sprite.Rectangle(1f, 1f, Color.White, 18f), Color.Parse("#43A047"));
        // The score and the next tier stand on two lines; at this size both fit inside the bar's outline.
        _progressText = Label(progress, "Text", "", 17f, Color.White, new Vector2(250f, 40f));
        // The chest beside the progress opens the reward road; it lights up while a reward waits there.
        SceneObject chest = TextButton(progress, "RewardRoad", "leaderboard_reward_road_button", new Vector2(1f, 0.5f), new Vector2(150f, 48f), new Vector2(90f, 0f),
            Color.Parse("#B0BEC5"), Color.Parse("#607D8B"), Ink, OnClickClaimReward, 22f);
        if (chest.Transform.Find("Label")?.Object.GetComponent<RectLayout>() is { } caption)
            caption.AnchoredPosition = new Vector2(14f, 0f);
        Image(Node(chest, "ChestIcon", new Vector2(0f, 0.5f), new Vector2(30f, 30f), new Vector2(24f, 0f)), config.iconSprite, Color.White);
        // Attach throws if the object has no button and takes its present sprite as the unlit
        // look, so the chest must be finished first. False leaves waiting trophy-road rewards out,
        // so only this board's rewards light it.
        _claimButton = LeaderboardLobbyButton.Attach(chest, _activeGameMode, false);
        // On other boards _rageBadge stays null, which RefreshProgress allows for.
        if (_activeGameMode == LogicGameMode.ZaveVodeze)
        {
            _rageBadge = Qv.Client.Screens.ZaveVodeze.TimeAttackBadgeSwitcher.Build(progress, "RageBadge", new Vector2(0f, 0.5f), 52f, new Vector2(-30f, 0f));
        }

        // The trophy road's progress; a tap opens the road.
        SceneObject road = Node(root, "TrophyRoad", new Vector2(0.5f, 1f), new Vector2(200f, 52f), new Vector2(-430f, -118f), new Vector2(0.5f, 0.5f));
        Image(road, Panel(Ink, 20f, Gold.WithAlpha(0.6f)), Color.White, raycast: true);
        ClickButton(road, OpenTrophyRoad);
        _trophyFill = Image(Fill(road, "Fill"), Sprite.Rectangle(1f, 1f, Color.White, 18f), Color.Parse("#FFB300"));
        _trophyText = Label(road, "Text", "", 22f, Color.White, new Vector2(190f, 44f));

        SceneObject tabs = Node(root, "Tabs", new Vector2(0.5f, 1f), new Vector2(620f, 56f), new Vector2(0f, -92f), new Vector2(0.5f, 1f));
        _tab1 = LeaderboardTabs.Build(tabs, "Score1", config.button1LocalizationKey, new Vector2(0.25f, 0.5f), new Vector2(300f, 52f), OnClickScore1Button, 26f);
        _tab2 = LeaderboardTabs.Build(tabs, "Score2", config.button2LocalizationKey, new Vector2(0.75f, 0.5f), new Vector2(300f, 52f), OnClickScore2Button, 26f);
        // The selected tab is the disabled one.
        LeaderboardTabs.SetSelectedSprite(config.leaderboardButtonSelectedSpriteUp, _tab1, _tab2);

        _tagBar = Node(root, "TagBar", new Vector2(0.5f, 1f), new Vector2(900f, 48f), new Vector2(0f, -156f), new Vector2(0.5f, 1f));

        SceneObject list = Node(root, "List", new Vector2(0.5f, 1f), new Vector2(900f, ListHeight), new Vector2(0f, -212f), new Vector2(0.5f, 1f));
        Image(list, Panel(Panel1.WithAlpha(0.9f), 20f, Gold.WithAlpha(0.5f)), Color.White);
        for (int i = 0; i < VisibleRows; i++)
        {
            SceneObject row = Node(list, "Row" + i, new Vector2(0.5f, 1f), new Vector2(880f, 46f), new Vector2(0f, -8f - i * 50f), new Vector2(0.5f, 1f));
            LeaderboardRowView view = LeaderboardRowView.Build(row, Panel1);
            // Each handler needs its own copy: a lambda over i would share the loop variable, and
            // every row would report slot 7 after the loop.
            int slot = i;
            view.ToggleAction = (open, _) => OnRowToggled(slot, open);
            _rows.Add(view);
        }
        TextButton(list, "Up", "leaderboard_up", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(40f, -40f),
            Color.Parse("#B0BEC5"), Color.Parse("#78909C"), Ink, () => Scroll(-VisibleRows), 28f);
        TextButton(list, "Down", "leaderboard_down", new Vector2(1f, 0f), new Vector2(56f, 56f), new Vector2(40f, 40f),
            Color.Parse("#B0BEC5"), Color.Parse("#78909C"), Ink, () => Scroll(VisibleRows), 28f);

        Image(Node(root, "OwnEntryBg", new Vector2(0.5f, 0f), new Vector2(916f, 64f), new Vector2(0f, 78f), new Vector2(0.5f, 0f)), config.ownEntryBg, Color.White);
        SceneObject own = Node(root, "OwnEntry", new Vector2(0.5f, 0f), new Vector2(900f, 52f), new Vector2(0f, 84f), new Vector2(0.5f, 0f));
        _ownRow = LeaderboardRowView.Build(own, Own);

        BuildAddPanel(root);
        BuildCharacter(root, config);
    }

    CharacterManager? _characterManager;
    CharacterUIPotrait? _characterImage;

    /// <summary>The story character of the menu's mode, as shown beside the board; null until drawn.</summary>
    public CharacterRenderer? ShownCharacter => _characterImage?.ActiveCharacterRenderer;

    // The mode's story character stands left of the board, drawn once per opening.
    void BuildCharacter(SceneObject root, LeaderboardMenuConfig config)
    {
        // Avoids a second renderer and manager, which stand outside the menu's object tree and
        // which OnDestroy removes by hand.
        if (_characterImage?.ActiveCharacterRenderer != null)
            return;
        _characterImage = CharacterUIPotrait.Create(root, "Character", config.character, new Vector2(0f, 0.5f), new Vector2(40f, -60f), out CharacterManager characters);
        _characterManager = characters;
    }

    void BuildAddPanel(SceneObject root)
    {
        _addPanel = Node(root, "AddTagDialog", new Vector2(0.5f, 0.5f), new Vector2(520f, 300f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // The panel has its own canvas so that it draws over the board; the confirmation uses 60
        // to lie above it, and the reward road 100.
        _addPanel.AddComponent<Canvas>().SortOrder = 50;
        LeaderboardMenuConfig config = _activeConfig!;
        Image(_addPanel, Panel(Ink, 26f, Gold), Color.White, raycast: true);
        Image(Node(_addPanel, "Body", new Vector2(0.5f, 0.5f), new Vector2(500f, 280f)), config.bgSprite with { CornerRadius = 20f }, Color.White);
        Image(Node(_addPanel, "Header", new Vector2(0.5f, 0.5f), new Vector2(420f, 56f), new Vector2(0f, 110f)), config.titleSprite, Color.White);
        Label(_addPanel, "Title", Text("add_tag_title"), 32f, Gold, new Vector2(400f, 50f), new Vector2(0f, 110f));
        SceneObject field = Node(_addPanel, "Input", new Vector2(0.5f, 0.5f), new Vector2(400f, 56f), new Vector2(0f, 30f), new Vector2(0.5f, 0.5f));
        Image(field, Panel(Color.White, 14f, Ink), Color.White, raycast: true);
        UIText fieldText = Label(field, "Text", "", 28f, Ink, new Vector2(380f, 50f));
        _tagInput = field.AddComponent<InputField>();
        _tagInput.TextComponent = fieldText;
        // 13 characters: room for a "#" in front of a 12-character tag, and for one letter too
        // many, so that TagError can report the limit instead of the field silently cutting the
        // text.
        _tagInput.CharacterLimit = LeaderboardFormat.MaxTagCharacters + 1;
        _tagInput.ValueChanged += OnTagInputChanged;
        _tagError = Label(_addPanel, "Error", "", 22f, Color.Parse("#FF8A80"), new Vector2(480f, 40f), new Vector2(0f, -26f));
        SceneObject addButton = TextButton(_addPanel, "Add", "add_tag_button", new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(110f, 50f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.White, () => OnAddTagConfirmed(_tagInput.Text), 26f);
        addButton.GetComponent<UIImage>()!.Sprite = config.buttonBgSpriteBig;
        TextButton(_addPanel, "Paste", "add_tag_paste", new Vector2(1f, 0.5f), new Vector2(60f, 56f), new Vector2(-20f, 30f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, OnPasteClicked, 20f);
        TextButton(_addPanel, "Cancel", "cancel", new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(-110f, 50f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, () => _addPanel.SetActive(false), 26f);
        // Built hidden; OpenAddPanel and OpenConfirmationPopup activate their panels later, and
        // the back button tests that same active state.
        _addPanel.SetActive(false);

        _confirmationPopup = Node(root, "ConfirmationPopup", new Vector2(0.5f, 0.5f), new Vector2(560f, 280f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        _confirmationPopup.AddComponent<Canvas>().SortOrder = 60;
        Image(_confirmationPopup, Panel(Ink, 26f, Gold), Color.White, raycast: true);
        Image(Node(_confirmationPopup, "Header", new Vector2(0.5f, 0.5f), new Vector2(440f, 56f), new Vector2(0f, 96f)), config.titleSprite, Color.White);
        _confirmationTitle = Label(_confirmationPopup, "Title", "", 30f, Gold, new Vector2(420f, 50f), new Vector2(0f, 96f));
        _confirmationContent = Label(_confirmationPopup, "Content", "", 26f, Color.White, new Vector2(500f, 90f), new Vector2(0f, 10f));
        SceneObject confirm = TextButton(_confirmationPopup, "Confirm", "confirm", new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(110f, 50f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.White, OnConfirmationConfirmed, 26f);
        confirm.GetComponent<UIImage>()!.Sprite = config.buttonBgSpriteBig;
        _confirmationConfirmText = confirm.Transform.Find("Label")?.Object.GetComponent<UIText>();
        _confirmationCancelText = TextButton(_confirmationPopup, "Cancel", "cancel", new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(-110f, 50f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, HideConfirmationPopup, 26f).Transform.Find("Label")?.Object.GetComponent<UIText>();
        _confirmationPopup.SetActive(false);
    }

    /// <summary>
    /// Destroys and recreates the whole bar from _tags and the selection. Call it after changing
    /// either of them; _addTagHighlight and _shareButton are replaced each time, so references to
    /// the old ones must not be kept.
    /// </summary>
    void RebuildTagBar()
    {
        if (_tagBar == null)
            return;
        // Runs from the last child to the first, so the indexes still to come stay valid if a
        // destroyed child leaves the list at once.
        for (int i = _tagBar.Transform.ChildCount - 1; i >= 0; i--)
            _tagBar.Transform.GetChild(i).Object.Destroy();
        // The left edge of the next button. Each button is placed by its centre, so half its width
        // is added to x, and x then moves on by the full width plus a gap of 8.
        float x = 0f;
        TagButton("Global", Text("leaderboard_tag_global"), _selectedTag == TagType.Global, () => SelectTag(null), ref x);
        foreach (string tag in _tags)
        {
            string name = tag;
            bool selected = _selectedTag == TagType.Custom && _selectedTagName == name;
            TagButton("Tag_" + name, "#" + name, selected, () => SelectTag(name), ref x);
            SceneObject remove = TextButton(_tagBar, "Remove_" + name, "leaderboard_tag_remove", new Vector2(0f, 0.5f), new Vector2(40f, 40f),
                new Vector2(x + 20f, 0f), Color.Parse("#EF9A9A"), Color.Parse("#E53935"), Color.White, () => OnLeaveTagPressed(name), 24f);
            // The remove button's width of 40 plus the gap of 8.
            x += 48f;
        }
        SceneObject add = TextButton(_tagBar, "AddTag", "leaderboard_tag_add", new Vector2(0f, 0.5f), new Vector2(60f, 44f), new Vector2(x + 30f, 0f),
            Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Ink, OpenAddPanel, 30f);
        // At the limit the add button only explains the limit, dimmed.
        AddButtonAlpha = _tags.Count >= MaxTags ? 0.6f : 1f;
        if (add.GetComponent<UIImage>() is { } image)
            image.Color = image.Color.WithAlpha(AddButtonAlpha);
        // Until a first tag is added the add button glows.
        _addTagHighlight = Node(add, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(72f, 56f));
        Image(_addTagHighlight, Panel(Color.Clear, 26f, Color.Parse("#FFEB3B"), 4f), Color.White);
        // Without a player the glow stays off. AddTag marks the guide item as seen, so the rebuild
        // that follows turns it off.
        _addTagHighlight.SetActive(Player is { } player && !player.Tutorial.HasSeenGuideItem(LeaderboardTutorialId));
        x += 68f;
        _shareButton = TextButton(_tagBar, "Share", "leaderboard_tag_share", new Vector2(0f, 0.5f), new Vector2(100f, 44f), new Vector2(x + 50f, 0f),
            Color.Parse("#B3E5FC"), Color.Parse("#0288D1"), Ink, OnShareButtonPressed, 22f);
        _shareButton.SetActive(_selectedTag == TagType.Custom);
    }

    /// <summary>
    /// Places one tag button at x and moves x past it, so the calls must come in left-to-right
    /// order.
    /// </summary>
    void TagButton(string name, string text, bool selected, Action onClick, ref float x)
    {
        // An estimate of 16 per character plus 40 of padding, not a measured width: "#abc" gives
        // 40 + 4 * 16 = 104, and x moves on by 112.
        float width = 40f + text.Length * 16f;
        SceneObject o = Node(_tagBar!, name, new Vector2(0f, 0.5f), new Vector2(width, 44f), new Vector2(x + width / 2f, 0f), new Vector2(0.5f, 0.5f));
        Image(o, selected ? _activeConfig!.leaderboardButtonSelectedSpriteDown : LeaderboardTabs.Unselected, Color.White, raycast: true);
        ClickButton(o, onClick);
        Label(o, "Label", text, 24f, selected ? Ink : Color.White, new Vector2(width, 40f));
        x += width + 8f;
    }
}
