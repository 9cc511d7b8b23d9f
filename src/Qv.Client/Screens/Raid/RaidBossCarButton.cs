/*
 * Shows one car slot of the boss hunt lobby and moves the phase marker along the lobby's track.
 * The menu's team array decides what a slot holds: Refresh reads it through CarAt and paints
 * silently, while a pick by the player goes through SetCar with silent false, which paints and
 * then hands the id back to the menu to be saved. Emptiness is read from the car picture's active
 * flag, so SetCar has to run before Blink can tell. The badge works apart from the slots, mapping
 * the player's current stage to a child of the track.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Raid;

/// <summary>One of the boss hunt's four car slots: the car with its rarity border, or an empty label that blinks when play finds it empty.</summary>
public sealed class RaidBossCarButton : Component
{
    public RaidBossMenu? _raidBossMenu;
    public UIImage? _carSprite;
    public UIText? _text;
    public UIImage? _image;
    public Sprite? _highlightBorder;
    public Sprite? _normalRarityBorder;
    public Sprite? _rareRarityBorder;
    public Sprite? _epicRarityBorder;
    public Sprite? _legendaryRarityBorder;
    /// <summary>
    /// Slot position in the menu's team array; CarAt and SetCar of the menu both take it, so it
    /// must match the order in which the lobby built the slots.
    /// </summary>
    public int _index;

    /// <summary>The car shown; keeps the last car when the slot empties.</summary>
    public CarContentInfoScriptable? Info { get; private set; }

    /// <summary>
    /// No separate flag is kept: SetCar switches the picture off for an empty slot and on for a
    /// car. A slot without a picture counts as empty.
    /// </summary>
    public bool IsEmpty => _carSprite is { } sprite ? !sprite.Object.ActiveSelf : true;

    public Sprite? Border => _image?.Sprite;

    /// <summary>
    /// Repaints from the menu's team. Id 0 means an empty slot, and silent is true because writing
    /// the value just read back to the menu would only save it again.
    /// </summary>
    public void Refresh()
    {
        int id = _raidBossMenu?.CarAt(_index) ?? 0;
        SetCar(id == 0 ? null : ResourceManagerMono.Instance?.GetCarContentInfo(id), true);
    }

    /// <summary>
    /// Null empties the slot. With silent false the result also goes to the menu, where null is
    /// stored as id 0 and the whole team is saved.
    /// </summary>
    public void SetCar(CarContentInfoScriptable? car, bool silent)
    {
        if (car == null)
        {
            SetBorder(_normalRarityBorder);
            _carSprite?.Object.SetActive(false);
            _text?.Object.SetActive(true);
        }
        else
        {
            if (_carSprite != null)
            {
                _carSprite.Object.SetActive(true);
                _carSprite.Sprite = car.Thumb;
            }
            _text?.Object.SetActive(false);
            Info = car;
            SetBorder(BorderFor(car));
        }
        if (!silent)
            _raidBossMenu?.SetCar(_index, car?.ID ?? 0);
    }

    /// <summary>
    /// Event cars keep the normal border whatever their rarity, so the reward source is tested
    /// before the rarity. Rarities without a border of their own also fall to the normal one.
    /// </summary>
    Sprite? BorderFor(CarContentInfoScriptable car)
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        if (registry == null)
            return _normalRarityBorder;
        if (registry.GetLogicRewardSourceFromContentInfo(car) == LogicRewardSource.Event)
            return _normalRarityBorder;
        return registry.GetLogicRarityFromContentInfo(car) switch
        {
            LogicRarity.Legendary => _legendaryRarityBorder,
            LogicRarity.Epic => _epicRarityBorder,
            LogicRarity.Rare => _rareRarityBorder,
            _ => _normalRarityBorder,
        };
    }

    void SetBorder(Sprite? border)
    {
        // A missing border sprite leaves the present one in place instead of blanking the slot.
        if (_image != null && border != null)
            _image.Sprite = border;
    }

    public void Blink(bool on)
    {
        // Filled slots ignore the blink, so their rarity border is not overwritten by the normal
        // one when it switches off.
        if (!IsEmpty)
            return;
        SetBorder(on ? _highlightBorder : _normalRarityBorder);
    }

    public void OnClick()
    {
        if (_raidBossMenu == null)
            return;
        List<ContentInfoScriptable> selected = [.. _raidBossMenu.GetSelectedItems()];
        // The choice comes back through onSelect, which calls SetCar with silent false and so
        // saves it. An item that is not a car turns into null in the cast and empties the slot.
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Collection, new BattleModeCarSelectionPayload
        {
            selectedItems = selected,
            indexInDeck = 0,
            showStats = false,
            scrollToContentId = _index < selected.Count ? selected[_index].ID : -1,
            gameMode = LogicGameMode.BossHunt,
            itemType = ItemType.Car,
            onSelect = (item, _, _) => SetCar(item as CarContentInfoScriptable, false),
        });
    }

    /// <summary>Opens the lobby's scrolling picker for this slot.</summary>
    public void OnClickQuickPick() => _raidBossMenu?._carSelector?.ShowCarSrollSelector(this);

    static readonly Color NormalColor = Color.Parse("#8FA3BF");

    /// <summary>A slot of the lobby's car row.</summary>
    public static RaidBossCarButton Build(SceneObject parent, RaidBossMenu menu, int index, Vector2 offset)
    {
        SceneObject o = Node(parent, "CarSlot" + index.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(170f, 120f), offset);
        UIImage image = Image(o, null, Color.White, raycast: true);
        RaidBossCarButton button = o.AddComponent<RaidBossCarButton>();
        button._raidBossMenu = menu;
        button._index = index;
        button._image = image;
        button._normalRarityBorder = Panel(Color.Parse("#22304F"), 18f, NormalColor, 4f);
        button._rareRarityBorder = Panel(Color.Parse("#22304F"), 18f, Color.Parse("#42A5F5"), 5f);
        button._epicRarityBorder = Panel(Color.Parse("#22304F"), 18f, Color.Parse("#AB47BC"), 5f);
        button._legendaryRarityBorder = Panel(Color.Parse("#22304F"), 18f, Color.Parse("#FFB300"), 6f);
        button._highlightBorder = Panel(Color.Parse("#5A2A2A"), 18f, Color.Parse("#FF5252"), 7f);
        image.Sprite = button._normalRarityBorder;
        ClickButton(o, button.OnClick);
        SceneObject pic = Node(o, "Car", new Vector2(0.5f, 0.5f), new Vector2(150f, 96f));
        button._carSprite = Image(pic, null, Color.White);
        button._text = Label(o, "Empty", Text("select_car"), 22f, Color.Parse("#C5D2E8"), new Vector2(150f, 40f));
        // The slot's other way to pick: the scrolling picker.
        TextButton(o, "QuickPick", "raid_quick_pick", new Vector2(1f, 1f), new Vector2(76f, 32f), new Vector2(-36f, 2f),
            Color.Parse("#8FD3FF"), Color.Parse("#3C7FB8"), Color.Parse("#0E1630"), button.OnClickQuickPick, 18f);
        return button;
    }
}

/// <summary>The phase marker on the lobby's phase track: it stands on the child of the current phase.</summary>
public sealed class RaidBossLevelBadge : Component
{
    public SceneObject? _stageIndicator;
    public SceneObject? _progressionBG;

    public void Refresh()
    {
        if (_stageIndicator == null || _progressionBG == null
            || !Qv.Client.App.UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player))
            return;
        int stage = player.Events.BossHuntCurrentStage;
        int count = _progressionBG.Transform.ChildCount;
        // Besides having nothing to point at, an empty track would make the upper bound of the
        // clamp below -1, and Math.Clamp throws when its maximum is under its minimum.
        if (count == 0)
            return;
        // A stage past the last phase stays on the last dot: with four dots, stage 4 is clamped to
        // child 3.
        Transform target = _progressionBG.Transform.GetChild(Math.Clamp(stage, 0, count - 1));
        // Laid-out children move with their anchors: the marker takes the phase's place in the layout when both have one.
        if (_stageIndicator.GetComponent<RectLayout>() is { } marker && target.Object.GetComponent<RectLayout>() is { } phase)
            marker.AnchoredPosition = phase.AnchoredPosition;
        else
            _stageIndicator.Transform.Position = target.Position;
    }
}
