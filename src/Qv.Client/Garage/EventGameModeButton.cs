using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The mode button of a mode that lives in timed events: it shows the current event's artwork and rebuilds the
/// whole mode select the moment a teased event starts or a running one ends.
/// </summary>
public class EventGameModeButton : GameModeButton
{
    public enum EventType
    {
        ZaveVodeze = 0,
        BossHunt = 1,
        BattleMode = 2,
        SagaMap = 3,
    }

    const string MissingTextsError = "#EventGameModeButton - Title and game mode text references need to be set";

    public EventType _eventType;
    public List<UIImage> _eventImages = [];
    public List<UIText>? _titles = [];
    public List<UIText>? _gameModeNames = [];
    Routine? _eventPollingRoutine;

    // Read only for what is shown: the button's picture and watch limit.
    static PlayerModel? Model => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>True while the clock watch runs.</summary>
    public bool IsWatching => _eventPollingRoutine != null;

    bool _countdownBuilt;
    const float SagaTitleY = 18f, SagaTitleHeight = 40f;

    // The boss hunt's and the rift's reward texts are their event's end, which the countdown above shows in every status.
    protected override bool ShowsEventEndElsewhere => _countdownBuilt && _gameMode is LogicGameMode.BossHunt or LogicGameMode.ZaveVodeze;

    public override void Initialize()
    {
        EnsureArtwork();
        base.Initialize();
    }

    // A template without artwork images gets one across the card's upper half.
    void EnsureArtwork()
    {
        if (_eventImages.Count > 0)
            return;
        Vector2 size = Object.GetComponent<RectLayout>()?.SizeDelta ?? new Vector2(200f, 120f);
        // A saga card's header line sits at the card's top, so its artwork starts under it.
        float headerRoom = _eventType == EventType.SagaMap ? 26f : 0f;
        SceneObject art = Node(Object, "EventArt", new Vector2(0.5f, 1f), new Vector2(size.X - 24f, size.Y * 0.45f - headerRoom), new Vector2(0f, -10f - headerRoom), new Vector2(0.5f, 1f));
        if (_eventType == EventType.SagaMap)
        {
            // The saga's title is placed from the card's centre: the artwork ends above it at any card height.
            RectLayout layout = art.GetComponent<RectLayout>()!;
            layout.AnchorMin = new Vector2(0.5f, 0.5f);
            layout.AnchorMax = new Vector2(0.5f, 1f);
            layout.SizeDelta = new Vector2(size.X - 24f, -(10f + headerRoom) - (SagaTitleY + SagaTitleHeight / 2f + 4f));
        }
        art.Transform.SetSiblingIndex(0);
        _eventImages.Add(Image(art, null, Color.White));
        art.SetActive(false);
        // The event's countdown under the artwork; empty for modes whose events have no end to show.
        UIText countdown = Label(Object, "EventTimer", "", 16f, Color.White, new Vector2(size.X - 24f, 22f), new Vector2(0f, size.Y * 0.5f - size.Y * 0.45f - 22f));
        countdown.Object.AddComponent<GameModeButtonTimer>()._gameMode = _gameMode;
        _countdownBuilt = true;
        if (_eventType == EventType.SagaMap && _titles is { Count: 0 } && _gameModeNames is { Count: 0 })
        {
            // A saga event names itself: a header over the artwork and its title in the name's place; shown once set up.
            UIText header = Label(Object, "SagaHeader", "", 16f, Color.White, new Vector2(size.X - 16f, 22f));
            // Held to the card's top like the artwork under it, whatever height the card is given later.
            header.Object.GetComponent<RectLayout>()!.Place(new Vector2(0.5f, 1f), new Vector2(size.X - 16f, 22f), new Vector2(0f, -14f));
            UIText name = Label(Object, "SagaTitle", "", 26f, Color.White, new Vector2(size.X - 16f, SagaTitleHeight), new Vector2(0f, SagaTitleY));
            name.WordWrap = true;
            header.Object.SetActive(false);
            name.Object.SetActive(false);
            _titles.Add(header);
            _gameModeNames.Add(name);
        }
    }

    public void SetupText(string title, string gameModeName)
    {
        if (_titles == null || _gameModeNames == null)
        {
            Log.Error(MissingTextsError);
            return;
        }
        foreach (UIText label in _titles)
        {
            label.Text = Text(title);
            label.Object.SetActive(true);
        }
        foreach (UIText label in _gameModeNames)
        {
            label.Text = Text(gameModeName);
            label.Object.SetActive(true);
        }
    }

    /// <summary>The event's title colours; labels keep theirs when either colour is unset.</summary>
    public void SetupGameModeTextColor(LogicColor titleTopText, LogicColor titleBottomText)
    {
        if (_gameModeNames == null)
        {
            Log.Error(MissingTextsError);
            return;
        }
        Color top = titleTopText.ToColor(), bottom = titleBottomText.ToColor();
        if (!HelperMethods.LogicColorIsValid(top) || !HelperMethods.LogicColorIsValid(bottom))
            return;
        // Text draws in one colour here: the midpoint of the two stands for the gradient.
        Color mid = new((top.R + bottom.R) / 2f, (top.G + bottom.G) / 2f, (top.B + bottom.B) / 2f, (top.A + bottom.A) / 2f);
        foreach (UIText label in _gameModeNames)
            label.Color = mid;
    }

    public override bool SetGameModeButtonStatus(GameModeButtonStatusType gameModeStatus, bool force)
    {
        bool applied = base.SetGameModeButtonStatus(gameModeStatus, force);
        if (applied)
            RefreshEventImages();
        return applied;
    }

    void RefreshEventImages()
    {
        Sprite? sprite = Model is { } player ? EventSprite(player) : null;
        foreach (UIImage image in _eventImages)
        {
            if (image == null)
                continue;
            image.Sprite = sprite;
            // A drawn picture keeps its proportions: the box shows its middle.
            image.UvRect = sprite is { Texture: not null } && image.Object.GetComponent<RectLayout>() is { } layout && layout.AnchorMin == layout.AnchorMax
                ? FillCrop(sprite.Size, layout.SizeDelta)
                : new Rect(0f, 0f, 1f, 1f);
            image.Object.SetActive(sprite != null);
        }
    }

    /// <summary>The artwork of the event the button follows; none without an event.</summary>
    public Sprite? EventSprite(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        if (resources == null)
            return null;
        switch (_eventType)
        {
            case EventType.ZaveVodeze:
            {
                LogicZaveVodezeEventInfo? shown = player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? current) && current.IsEventActive(player)
                    ? current
                    : player.Events.TryGetNextZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? next) ? next : null;
                return shown?.GameModeSprite is { Length: > 0 } name ? resources.GetEventGameModeSprite(name) : null;
            }
            case EventType.BossHunt:
            {
                LogicBossHuntEventInfo? shown = player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? current) && current.IsEventActive(player)
                    ? current
                    : player.Events.TryGetNextBossHuntEvent(player, out LogicBossHuntEventInfo? next) ? next : null;
                return shown?.GameModeSprite is { Length: > 0 } name ? resources.GetEventGameModeSprite(name) : null;
            }
            case EventType.BattleMode:
            {
                if (player.Events.GetActiveBattleArenaEvent(player) is not { } battle)
                    return null;
                Sprite? standIn = resources.GetBattleEventIllustration("");
                Sprite? own = BattleIllustration(player, battle) is { Length: > 0 } illustration ? resources.GetBattleEventIllustration(illustration) : standIn;
                // An event without artwork of its own shows its current theme's arena, drawn as arenas are everywhere else.
                return !ReferenceEquals(own, standIn) ? own : ThemeArenaPicture(player, battle, resources) ?? own;
            }
            case EventType.SagaMap:
                return SagaRow(player)?.GameModeSprite is { Length: > 0 } saga ? resources.GetEventGameModeSprite(saga) : null;
        }
        return null;
    }

    // The arena behind the event's current theme.
    static Sprite? ThemeArenaPicture(PlayerModel player, LogicBattleEventInfo battle, ResourceManagerMono resources)
    {
        int index = battle.GetThemeIndex(player);
        if (index < 0 || index >= battle.BattleThemes.Count
            || !player.GameConfig.BattleThemeInfos.TryGetValue(battle.BattleThemes[index], out LogicBattleThemeInfo? theme))
            return null;
        LogicArenaId? arena = theme.BackgroundArenaId ?? theme.ArenaIds.FirstOrDefault();
        return arena != null ? resources.GetArenaThumb(LegacyId.GetFor(arena)) : null;
    }

    /// <summary>The part of <paramref name="picture"/> that fills <paramref name="box"/> in its proportions, cut evenly from both sides.</summary>
    public static Rect FillCrop(Vector2 picture, Vector2 box)
    {
        if (picture.X <= 0f || picture.Y <= 0f || box.X <= 0f || box.Y <= 0f)
            return new Rect(0f, 0f, 1f, 1f);
        float boxAspect = box.X / box.Y, pictureAspect = picture.X / picture.Y;
        if (pictureAspect > boxAspect)
        {
            float w = boxAspect / pictureAspect;
            return new Rect((1f - w) / 2f, 0f, w, 1f);
        }
        float h = pictureAspect / boxAspect;
        return new Rect(0f, (1f - h) / 2f, 1f, h);
    }

    /// <summary>The event's own illustration, else that of its current theme (a random one when the index is out of range).</summary>
    public static string? BattleIllustration(PlayerModel player, LogicBattleEventInfo battle)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(battle);
        if (!string.IsNullOrEmpty(battle.Illustration))
            return battle.Illustration;
        if (battle.BattleThemes.Count == 0)
            return null;
        int index = battle.GetThemeIndex(player);
        if (index < 0 || index >= battle.BattleThemes.Count)
            index = GameRandom.Range(0, battle.BattleThemes.Count);
        return player.GameConfig.BattleThemeInfos.TryGetValue(battle.BattleThemes[index], out LogicBattleThemeInfo? theme) ? theme.Illustration : null;
    }

    LogicSagaMapEventInfo? SagaRow(PlayerModel player) =>
        SagaMapEventId is { } id && player.GameConfig.SagaMapEventInfos.TryGetValue(id, out LogicSagaMapEventInfo? row) ? row : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        StopWatch();
        if (Model is { } player && WatchLimit(player) is { } limit)
            _eventPollingRoutine = StartRoutine(Watch(player.CurrentTime, limit));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopWatch();
    }

    void StopWatch()
    {
        StopRoutine(_eventPollingRoutine);
        _eventPollingRoutine = null;
    }

    /// <summary>When the mode select must be rebuilt: a teased event's start or a running event's end; none without an event.</summary>
    public MetaTime? WatchLimit(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        MetaTime start, end;
        LogicGameMode mode;
        switch (_eventType)
        {
            case EventType.ZaveVodeze when player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift):
                (start, end, mode) = (rift.StartDate, rift.EndDate, LogicGameMode.ZaveVodeze);
                break;
            case EventType.BossHunt when player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? hunt):
                (start, end, mode) = (hunt.StartDate, hunt.EndDate, LogicGameMode.BossHunt);
                break;
            case EventType.BattleMode when player.Events.GetActiveBattleArenaEvent(player) is { } battle:
                (start, end, mode) = (battle.StartTime, battle.EndTime, LogicGameMode.BattleArena);
                break;
            case EventType.SagaMap when SagaRow(player) is { } saga && saga.StartDate <= player.CurrentTime && player.CurrentTime <= saga.EndDate:
                (start, end, mode) = (saga.StartDate, saga.EndDate, LogicGameMode.SagaMap);
                break;
            default:
                return null;
        }
        MetaTime now = player.CurrentTime;
        bool teased = mode != LogicGameMode.SagaMap && PlayerDataManager.Instance?.IsGameModeBeingTeased(mode) == true;
        if (teased)
            return start > MetaTime.Epoch && now <= start ? start : null;
        return end > MetaTime.Epoch && now < end ? end : null;
    }

    // The clock starts at the present and moves one second per real second, so a changed device clock does not skip it.
    IEnumerator Watch(MetaTime present, MetaTime limit)
    {
        yield return null;
        MetaTime clock = present;
        while (clock <= limit)
        {
            clock += MetaDuration.FromMilliseconds(1_000);
            yield return Wait.RealSeconds(1f);
        }
        _eventPollingRoutine = null;
        Object.GetComponentInParent<GameModeContainer>()?.RefreshGameModeContainer();
    }
}
