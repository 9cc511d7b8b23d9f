using System.Numerics;
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Shared.Config;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using GameState = Qv.Client.Match.EndScreen.GameState;

namespace Qv.Client.Screens.EndScreen;

/// <summary>
/// The quests the match moved on, ordinary ones and pro pass ones side by side, with buttons back to
/// the menu, to the quests screen and to retry a rift run. A match that moved no quest skips it.
/// </summary>
public sealed class StuntProgressGameState : GameState
{
    public const string Id = "stunt_progress_game_state";
    public const string RiftHudName = "TimeAttackUI";
    public const float CardGap = 134f;

    public SceneObject? _stuntProgressUI;
    public SceneObject? _windowController;
    public SceneObject? _bottomBar;
    public SceneObject? _normalQuestsList;
    public SceneObject? _proPassQuestsList;
    /// <summary>Cards per list; the most advanced quests come first.</summary>
    public int _cardsPerList = 3;

    readonly List<QuestEntry> _normalCards = new();
    readonly List<QuestEntry> _proCards = new();
    bool _subscribed;

    public override string GameStateId => Id;

    public IReadOnlyList<QuestEntry> NormalCards => _normalCards;

    public IReadOnlyList<QuestEntry> ProCards => _proCards;

    protected override void OnEnable()
    {
        if (_subscribed)
            return;
        BattlePassPurchaseDialog.OnPremiumPurchased += OnPremiumPurchased;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        BattlePassPurchaseDialog.OnPremiumPurchased -= OnPremiumPurchased;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        BattlePassPurchaseDialog.OnPremiumPurchased -= OnPremiumPurchased;
        _subscribed = false;
    }

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        _windowController?.SetActive(false);
        _stuntProgressUI?.SetActive(false);
    }

    public override void EnterGameState()
    {
        StuntProgressRecorder? recorder = StuntProgressRecorder.Instance;
        if (recorder?.HasRecords() != true || !UserStateManager.TryGetPlayer(out var player))
        {
            MoveToNextGameState();
            return;
        }
        _stuntProgressUI?.SetActive(true);
        _windowController?.SetActive(true);
        // The bottom bar follows once the window is open; ours opens at once.
        _bottomBar?.SetActive(true);
        Fill(_normalQuestsList, _normalCards, QuestScene.EndScreenContents(recorder, player.GameConfig, proPassQuestsOnly: false));
        Fill(_proPassQuestsList, _proCards, QuestScene.EndScreenContents(recorder, player.GameConfig, proPassQuestsOnly: true));
    }

    public override void ExitGameState() => _stuntProgressUI?.SetActive(false);

    void Fill(SceneObject? list, List<QuestEntry> cards, List<QuestScene.QuestItem> items)
    {
        if (list == null)
            return;
        int shown = Math.Min(items.Count, _cardsPerList);
        while (cards.Count < shown)
            cards.Add(QuestEntry.Create(list, "Quest" + cards.Count, new Vector2(0f, -cards.Count * CardGap)));
        for (int i = 0; i < cards.Count; i++)
        {
            bool used = i < shown;
            cards[i].Object.SetActive(used);
            if (used)
                cards[i].Setup(items[i].Quest, null, items[i].IsLocked, items[i].LockedIsPremium, items[i].Progression);
        }
    }

    /// <summary>Restarts a rift run from its end screen through the run's HUD, which pays the ticket cost or offers the refill.</summary>
    public void RetryRift()
    {
        if (World.FindComponent<ZaveVodeze.TimeAttackUI>() is { } hud)
            hud.OnClickRetry();
        else
            Log.Error("Component " + RiftHudName + " not found...");
    }

    public void GoToMainMenu() => _gameStateManager?.GoToLoadedMenu();

    public void GoToStuntsMenu()
    {
        if (!World.SceneRegistry.Contains(QuestScene.Name))
        {
            Log.Error("#StuntProgressGameState - No scene " + QuestScene.Name);
            return;
        }
        World.LoadScene(QuestScene.Name);
    }

    void OnPremiumPurchased(InAppProductInfo product)
    {
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassProUnlockedDialog, true,
            dialog => (dialog as BattlePassProUnlockDialog)?.Setup(product, false));
    }
}
