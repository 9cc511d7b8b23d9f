using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Client.UI.Drag;
using Qv.Client.UI.Particles;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Battle;

// The deck: refresh with a fill-up, drag swaps, replacing through the collection, shuffle, and the
// trophies counting up after a battle.
public sealed partial class BattleModeMenu
{
    public DragButtonManager? dragButtonManager;
    readonly List<Action<int>> _slotClicks = [];
    bool _trophiesRunning;
    static readonly Color TrophyGold = Color.Parse("#FFB300");

    public bool TrophiesRunning => _trophiesRunning;

    static readonly StateSlot<Action<int>?> s_trophyRankGained = new();

    /// <summary>Raised with the coins of the ranks a deck car reached while its trophies count up.</summary>
    public static event Action<int>? OnTrophyRankGained
    {
        add => s_trophyRankGained.Value += value;
        remove => s_trophyRankGained.Value -= value;
    }

    static void RankGained(int rewards) => s_trophyRankGained.Value?.Invoke(rewards);

    // Each card sits in a slot that stays put, so the card can be dragged away from its drop area.
    void BuildDeck(SceneObject root)
    {
        dragButtonManager = root.AddComponent<DragButtonManager>();
        dragButtonManager.Init(DragCarAction);
        for (int i = 0; i < DeckSize; i++)
        {
            SceneObject slot = Node(root, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2(230f, 340f), new Vector2(-250f + i * 250f, 10f));
            DragButtonTarget target = slot.AddComponent<DragButtonTarget>();
            DeckButton deck = DeckButton.Build(slot, "Deck" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, i + 1);
            DragButton drag = deck.Object.AddComponent<DragButton>();
            drag.dragManager = dragButtonManager;
            drag.dragTransform = deck.Object.GetComponent<RectLayout>();
            drag._useDragEffect = true;
            drag.SilentButton = true;
            dragButtonManager._dragTargetPairs.Add(new DragButtonTargetPair { Button = drag, Target = target });
            deckButtons.Add(deck);
            int index = i;
            _slotClicks.Add(_ => OnClickDeckButton(index));
            deck._podium!._newSelectionEffect = SelectionSparkle(deck._podium.Object);
        }
    }

    // A ring of gold sparks around the podium.
    static ParticleSystem SelectionSparkle(SceneObject podium)
    {
        ParticleSystem particles = GainBursts.Create(podium, "NewSelection", Gold);
        particles.MinSpeed = 120f;
        particles.MaxSpeed = 220f;
        particles.MaxLifetime = 0.7f;
        particles.MinSize = 6f;
        particles.MaxSize = 10f;
        particles.EmissionSpread = 360f;
        particles.ShapeRadius = 30f;
        particles.Bursts.Add(new ParticleBurst(0f, 24));
        return particles;
    }

    /// <summary>
    /// Shows the stored deck in the slots. A deck of fewer than three cars is first offered the
    /// player's first unlocked cars that it lacks; the offer is stored only when the deck action takes it.
    /// Right after a battle that gained trophies the slots show the trophies from before it, for the count-up.
    /// </summary>
    public void RefreshDeckCars()
    {
        if (Player is not { } player)
            return;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        if (deck.Count(car => car != null) < DeckSize && UserStateManager.Instance is { } users)
        {
            var change = new PlayerChangeBattleDeck(LogicGameMode.BattleArena, FillUpProposal(deck, player.Inventory.UnlockedCars.Keys.Where(player.Inventory.IsCarUnlocked)));
            if (users.DryExecuteAction(change, logFailed: true))
                users.ExecuteAction(change);
            deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        }
        RuntimeSettings? gains = RuntimeSettings.Instance;
        bool gainedLastMatch = gains is { trophiesGained: >= 1 };
        for (int i = 0; i < deckButtons.Count; i++)
        {
            LogicCarId? car = i < deck.Count ? deck[i] : null;
            DeckButton button = deckButtons[i];
            if (car is null || !gainedLastMatch)
            {
                button.Setup(_slotClicks[i], car, i, LogicGameMode.BattleArena);
                continue;
            }
            button.Setup(_slotClicks[i], car, i, LogicGameMode.BattleArena, refreshTrophies: false);
            if (!player.Inventory.UnlockedCars.TryGetValue(car, out LogicCar? owned) || owned.CarInfo is null)
            {
                button.RefreshTrophies();
                continue;
            }
            int before = owned.NumTrophies - gains!.trophiesGainedPerCar.GetValueOrDefault(car);
            ShowTrophies(player, button, owned, before);
        }
        RefreshTotalTrophies();
    }

    /// <summary>The stored deck in order, then the first unlocked cars it lacks until it holds three entries.</summary>
    public static List<LogicCarId> FillUpProposal(IReadOnlyList<LogicCarId> stored, IEnumerable<LogicCarId> unlockedInOrder)
    {
        ArgumentNullException.ThrowIfNull(stored);
        ArgumentNullException.ThrowIfNull(unlockedInOrder);
        List<LogicCarId> deck = [.. stored];
        foreach (LogicCarId car in unlockedInOrder)
        {
            if (deck.Count >= DeckSize)
                break;
            if (!deck.Contains(car))
                deck.Add(car);
        }
        return deck;
    }

    static void ShowTrophies(PlayerModel player, DeckButton button, LogicCar car, int trophies)
    {
        int rank = player.GameConfig.GetTrophyRankForCount(trophies, car.CarInfo!.Rarity);
        button.SetTrophies(trophies, car.TryGetTrophiesForRank(player, rank, out int max) ? max : trophies, rank);
    }

    /// <summary>A card dropped on another slot swaps the two cars in the stored deck.</summary>
    public void DragCarAction(DragButtonManager manager, DragButton button, DragButtonTarget target)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (_trophiesRunning)
            return;
        UserStateManager users = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        int from = manager.GetIndexOfButton(button);
        int to = manager.GetIndexOfTarget(target);
        if (from == to || from < 0 || to < 0)
            return;
        List<LogicCarId> deck = [.. player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)];
        if (from < deck.Count && to < deck.Count)
        {
            (deck[from], deck[to]) = (deck[to], deck[from]);
            var change = new PlayerChangeBattleDeck(LogicGameMode.BattleArena, deck);
            if (users.DryExecuteAction(change, logFailed: true))
                users.ExecuteAction(change);
        }
        RefreshDeckCars();
    }

    /// <summary>Opens the collection to pick the slot's car; the pick goes on to the car screen, which stores it.</summary>
    public void OnClickDeckButton(int index)
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        ResourceManagerMono resources = ResourceManagerMono.Require();
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        var selected = new List<ContentInfoScriptable>();
        foreach (LogicCarId car in deck)
        {
            if (resources.GetCarContentInfo(LegacyId.GetFor(car)) is { } record)
                selected.Add(record);
        }
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Collection, new BattleModeCarSelectionPayload
        {
            selectedItems = selected,
            indexInDeck = index,
            onSelect = CarSelected,
            scrollToContentId = index >= 0 && index < deck.Count ? LegacyId.GetFor(deck[index]) : -1,
            gameMode = LogicGameMode.BattleArena,
        });
    }

    /// <summary>The collection's pick opens the car screen for that slot.</summary>
    public static void CarSelected(ContentInfoScriptable? item, int index, int playerIndex)
    {
        _ = playerIndex;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Selected {0} in index {1}", item?.NameKey, index));
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.CarUpgrade, new CarUpgradeMenuPayload
        {
            carInfo = item as CarContentInfoScriptable,
            carIndexInDeck = index,
            selectedGameMode = LogicGameMode.BattleArena,
            previousMenu = LogicMenuType.BattleArena,
        });
    }

    /// <summary>Back from a pick: the slot's podium greets its new car.</summary>
    public override void SetPayload(object? payload)
    {
        base.SetPayload(payload);
        if (payload is BattleModeCarSelectionPayload pick && pick.indexInDeck >= 0 && pick.indexInDeck < deckButtons.Count)
            StartRoutine(SelectionEffect(deckButtons[pick.indexInDeck]));
    }

    static IEnumerator SelectionEffect(DeckButton button)
    {
        ItemPodium? podium = button._podium;
        podium?.SetThumb(false);
        yield return Wait.RealSeconds(0.25f);
        podium?.PlayNewSelectionEffect();
        yield return Wait.RealSeconds(0.15f);
        podium?.SetThumb(true);
    }

    /// <summary>
    /// Deals random unlocked cars into the slots, one after the other. Only the slots change: the
    /// stored deck and the worn helmet stay until the player starts with these cars.
    /// </summary>
    public void OnClickShuffle()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        List<LogicCarId> pool = [.. player.Inventory.UnlockedCars.Keys.Where(player.Inventory.IsCarUnlocked)];
        for (int slot = 0; slot < deckButtons.Count && pool.Count > 0; slot++)
        {
            LogicCarId car = pool[GameRandom.Range(0, pool.Count)];
            pool.Remove(car);
            StartRoutine(DelayedSwitch(slot, car, slot * 0.1f));
        }
    }

    IEnumerator DelayedSwitch(int slot, LogicCarId car, float delay)
    {
        yield return Wait.RealSeconds(delay);
        deckButtons[slot].Setup(_slotClicks[slot], null, slot, LogicGameMode.BattleArena);
        yield return Wait.RealSeconds(0.4f);
        deckButtons[slot].Setup(_slotClicks[slot], car, slot, LogicGameMode.BattleArena);
    }

    /// <summary>
    /// Starts with the cars the slots show. Cars dealt by the shuffle are stored as the deck first,
    /// so the trophies of the battle go to the cars that fought it.
    /// </summary>
    public void OnCLickPlay()
    {
        if (deckButtons.Count < DeckSize || deckButtons.Any(button => button == null || button.Item == null))
        {
            Log.Info("Select all cars first!");
            return;
        }
        UserStateManager users = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        List<LogicCarId> shown = [.. deckButtons.Select(button => button.Item!.BackendCompliantId)];
        if (!shown.SequenceEqual(player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)))
        {
            var change = new PlayerChangeBattleDeck(LogicGameMode.BattleArena, shown);
            if (users.DryExecuteAction(change, logFailed: true))
                users.ExecuteAction(change);
        }
        MatchSettings settings = MatchSettings.Require();
        settings.SetP1Cars([.. deckButtons.Select(button => button.ItemId)]);
        settings.P1CarIndex = 0;
        StartBattleArena();
    }

    /// <summary>
    /// After a battle: each deck car's trophies count up from where they stood before it, then trophies
    /// fly from the slots to the leaderboards. Ends when the slots have counted up.
    /// </summary>
    public IEnumerator TrophiesGainedRoutine()
    {
        if (_trophiesRunning || Player is not { } player)
            yield break;
        _trophiesRunning = true;
        RuntimeSettings? gains = RuntimeSettings.Instance;
        yield return Wait.RealSeconds(0.5f);
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        var gained = new int[deckButtons.Count];
        var running = new List<Routine>();
        for (int i = 0; i < deckButtons.Count; i++)
        {
            DeckButton button = deckButtons[i];
            LogicCarId? id = i < deck.Count ? deck[i] : null;
            gained[i] = id != null && gains != null ? gains.trophiesGainedPerCar.GetValueOrDefault(id) : 0;
            if (gained[i] > 0 && player.Inventory.UnlockedCars.TryGetValue(id!, out LogicCar? car) && car.CarInfo != null)
            {
                ShowTrophies(player, button, car, car.NumTrophies - gained[i]);
                running.Add(button.StartRoutine(button.TrophiesGainedRoutine(gained[i], car, RankGained)));
            }
            else
            {
                gained[i] = 0;
                button.Setup(_slotClicks[i], id, i, LogicGameMode.BattleArena);
            }
        }
        yield return Wait.RealSeconds(1f);
        for (int i = 0; i < gained.Length; i++)
        {
            if (gained[i] > 0)
                EmitTrophyBurst(deckButtons[i], gained[i]);
        }
        // The flag holds until the bars are done, so a drag cannot swap a card mid-count.
        foreach (Routine routine in running)
            yield return routine;
        _trophiesRunning = false;
        RefreshTotalTrophies();
    }

    /// <summary>The burst just started, for tests; none before the first.</summary>
    public ParticleSystem? LastTrophyBurst { get; private set; }

    void EmitTrophyBurst(DeckButton button, int gained)
    {
        if (_trophyParticleTemplate is null)
            return;
        SceneObject effect = TemplateLoader.Instantiate(_trophyParticleTemplate, World, Transform);
        Vector2 from = button._trophyParticleSource?.GetComponent<RectLayout>() is { } source ? UiWorldPoint.CentreOf(source) : button.TrophyParticleSource;
        effect.Transform.Position = from;
        effect.GetComponent<ParticleSucker>()?.SetTarget(_leaderboardButton?.Transform);
        if (effect.GetComponent<ParticleSystem>() is { } particles)
        {
            // A twentieth of a second per trophy, and one more.
            particles.Duration = 0.05f * (gained + 1);
            particles.StartColor = TrophyGold;
            Emitters.PlayWithChildren(particles);
            LastTrophyBurst = particles;
        }
    }
}
