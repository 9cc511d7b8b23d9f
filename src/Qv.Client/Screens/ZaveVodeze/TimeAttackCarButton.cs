/*
 * Keeps one car slot in step with the player's choice. A click opens the collection menu for this
 * mode, and the picked item comes back through the onSelect callback to SetCar, which does the
 * drawing: picture, reflection, text and rarity marks. Refresh goes through SetCar too, so a
 * change to how the slot looks belongs there.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>An older one-slot car button of the lobby: tapping opens the picker with the lobby's cars.</summary>
public sealed class TimeAttackCarButton : Component
{
    public TimeAttackMenu? _timeAttackMenu;
    public UIImage? _carSprite;
    public UIImage? _carSpriteReflection;
    public UIText? _text;
    public int _index;
    public bool _coopPlayer;
    public readonly List<RarityBase> _rarityBehaviours = [];
    public CarContentInfoScriptable? Info { get; private set; }

    public void OnClick()
    {
        var items = new List<ContentInfoScriptable>();
        if (_timeAttackMenu != null && !_coopPlayer)
            items.AddRange(_timeAttackMenu.GetSelectedItems());
        // The list is empty for a co-op slot or without a menu, and centre is then -1. With three
        // items, _index 1 gives the ID of the second and _index 3 gives -1.
        int centre = _index >= 0 && items.Count > _index ? items[_index].ID : -1;
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Collection, new BattleModeCarSelectionPayload
        {
            selectedItems = items,
            indexInDeck = 0,
            showStats = false,
            scrollToContentId = centre,
            gameMode = LogicGameMode.ZaveVodeze,
            onSelect = (item, _, _) =>
            {
                // An item that is not a car becomes null in the cast, and SetCar then shows the
                // empty slot.
                SetCar(item as CarContentInfoScriptable, false);
                AsyncMenuHandler.Require().CloseMenu(null, 1);
            },
        });
    }

    public void Refresh() => SetCar(ResourceManagerMono.Instance?.GetCarContentInfo(0), true);

    public void SetCar(CarContentInfoScriptable? carInfo, bool silent)
    {
        _ = silent;
        if (carInfo is null)
        {
            _carSprite?.Object.SetActive(false);
            _text?.Object.SetActive(true);
            if (_carSpriteReflection != null)
                _carSpriteReflection.Enabled = false;
            foreach (RarityBase rarity in _rarityBehaviours)
                rarity.SetRarity(LogicRarity.Common);
            return;
        }
        Info = carInfo;
        _carSprite?.Object.SetActive(true);
        if (_carSpriteReflection != null)
            _carSpriteReflection.Enabled = true;
        _text?.Object.SetActive(false);
        foreach (UIImage? image in (UIImage?[])[_carSprite, _carSpriteReflection])
        {
            if (image == null)
                continue;
            // The layout takes the thumbnail's own size; a car without a thumbnail leaves the size
            // as it was.
            image.Sprite = carInfo.Thumb;
            if (carInfo.Thumb != null && image.GetComponent<RectLayout>() is { } layout)
                layout.SizeDelta = carInfo.Thumb.Size;
        }
        // The rarity is read from the player's own unlocked car, not from carInfo. A car the
        // player has not unlocked is shown as Common.
        LogicRarity owned = Player is { } player && player.Inventory.UnlockedCars.TryGetValue(carInfo.BackendCompliantId, out LogicCar? car) && car.CarInfo != null
            ? car.CarInfo.Rarity
            : LogicRarity.Common;
        foreach (RarityBase rarity in _rarityBehaviours)
            rarity.SetRarity(owned);
    }

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;
}
