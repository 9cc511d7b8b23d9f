using System.Globalization;
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// One pick of the older car selection made in the content picker: it shows the chosen car, helmet or
/// arena (its text while random), opens the picker on a tap and keeps what was picked there in the
/// screen's shared selection. A locked item leaves the picker open and changes nothing.
/// </summary>
public sealed class CarSelectionButton : Component
{
    public int _player = 1;
    public UIImage? _thumbnail;
    public UIText? _text;
    public ItemType _type = ItemType.Car;
    public LogicGameMode gameMode = LogicGameMode.KOTH;
    Action<int>? _picked;

    /// <summary>The chosen record; none for random.</summary>
    public ContentInfoScriptable? Info { get; private set; }

    /// <summary>Builds the button into the left of a carousel strip; <paramref name="picked"/> hears each pick's content id (0 random).</summary>
    public static CarSelectionButton Build(SceneObject strip, ItemType type, Action<int> picked)
    {
        CarSelectionButton? button = null;
        SceneObject o = Node(strip, "Pick", new Vector2(0.5f, 0.5f), new Vector2(104f, 84f), new Vector2(-420f, -22f));
        Image(o, Panel(Color.Parse("#37474F").WithAlpha(0.95f), 14f, Color.Parse("#90CAF9"), 2f), Color.White, raycast: true);
        ClickButton(o, () => button?.OnClick());
        button = o.AddComponent<CarSelectionButton>();
        button._type = type;
        button._picked = picked;
        SceneObject picture = Node(o, "Thumbnail", new Vector2(0.5f, 0.5f), new Vector2(70f, 60f), new Vector2(0f, 6f));
        button._thumbnail = Image(picture, null, Color.White);
        button._text = Label(o, "Text", Text("random"), 20f, Color.White, new Vector2(96f, 30f), new Vector2(0f, 6f));
        // The corner mark says the tap opens the whole list.
        Label(o, "More", "…", 22f, Gold, new Vector2(30f, 24f), new Vector2(36f, -28f));
        button.Reset();
        return button;
    }

    /// <summary>Opens the content picker on the button's kind, centred on the choice; random is offered.</summary>
    public void OnClick()
    {
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Collection, new BattleModeCarSelectionPayload
        {
            selectedItems = Info != null ? [Info] : [],
            indexInDeck = 0,
            onSelect = SelectItemCallback,
            scrollToContentId = Info?.ID ?? -1,
            showStats = false,
            player = _player,
            allowRandom = true,
            itemType = _type,
            gameMode = gameMode,
        });
    }

    /// <summary>
    /// A pick of the picker: an owned record, or none for random, becomes the shared selection (a
    /// player 2 pick is not kept: player 2 plays random); a locked record changes nothing.
    /// </summary>
    public void SelectItemCallback(ContentInfoScriptable? contentInfo, int index, int playerIndex)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SelectItemCallback: {0}, {1}, {2}", contentInfo, index, playerIndex));
        if (contentInfo != null && !contentInfo.IsOwned)
            return;
        int id = contentInfo?.ID ?? 0;
        switch (_type)
        {
            case ItemType.Car when _player == 1:
                CarSelectionMenu.Player1CarId = id;
                break;
            case ItemType.Helmet when _player == 1:
                CarSelectionMenu.Player1HelmetId = id;
                break;
            case ItemType.Level:
                CarSelectionMenu.ArenaId = id;
                break;
            default:
                return;
        }
        SetInfo(contentInfo);
        _picked?.Invoke(id);
    }

    /// <summary>Shows the record of the button's kind with <paramref name="contentID"/>; 0 or an unknown id shows random.</summary>
    public void SetContent(int contentID)
    {
        Reset();
        SetInfo(contentID == 0 ? null : ResourceManagerMono.Instance?.GetContentInfoForItem(_type, contentID));
    }

    public void SetInfo(ContentInfoScriptable? info)
    {
        if (info == null)
        {
            Reset();
            return;
        }
        Info = info;
        _text?.Object.SetActive(false);
        if (_thumbnail != null)
        {
            _thumbnail.Object.SetActive(true);
            // Player 2 sees the red side of cars and helmets; arenas have one picture.
            _thumbnail.Sprite = (_player == 1 ? null : info switch
            {
                CarContentInfoScriptable car => car.ThumbRed,
                HelmetContentInfoScriptable helmet => helmet.ThumbRed,
                _ => null,
            }) ?? info.Thumb;
        }
    }

    public void Reset()
    {
        Info = null;
        _text?.Object.SetActive(true);
        _thumbnail?.Object.SetActive(false);
    }

    /// <summary>The chosen record's content id, 0 for random.</summary>
    public int GetID() => Info?.ID ?? 0;
}
