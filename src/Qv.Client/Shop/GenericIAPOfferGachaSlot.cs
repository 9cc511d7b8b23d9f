/*
 * Builds and fills the slot that shows a gacha box within an offer. Create lays out two picture
 * sets, a box and a container, each with a still screen and an animated one, and leaves both
 * switched on. SetContent then picks one set by the box type and one screen by whether a screen
 * sprite is found. It also puts the count back to one, so IncrementCount and SetCount have to come
 * after it.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>An offer's gacha box as a slot: its picture (box or container, with its screen or the animated one), name, "x N" count and info button.</summary>
public sealed class GenericIAPOfferGachaSlot : Component
{
    public UIText? _name;
    public Button? _infoButton;
    public UIText? _count;
    public UIImage? _box;
    public UIImage? _screen;
    public SceneObject? _animatedScreen;
    public UIImage? _container;
    public UIImage? _containerScreen;
    public SceneObject? _containerAnimatedScreen;
    /// <summary>
    /// Held as a number because the label is blank below two and could not be read back.
    /// </summary>
    public int _currentCount = 1;

    /// <summary>
    /// The handler now attached to the info button, kept because only the same delegate can be
    /// taken off again.
    /// </summary>
    Action? _openInfo;

    public string CountText => _count?.Text ?? "";
    public LogicGachaBoxInfo? Box { get; private set; }

    public static GenericIAPOfferGachaSlot Create(SceneObject parent, Vector2 size, Vector2 at)
    {
        SceneObject o = Node(parent, "GachaSlot", new Vector2(0.5f, 0.5f), size, at);
        GenericIAPOfferGachaSlot slot = o.AddComponent<GenericIAPOfferGachaSlot>();
        // Square and taken from the height alone: a slot 200 high gets a picture of 124 by 124,
        // whatever its width.
        Vector2 picture = new(size.Y * 0.62f, size.Y * 0.62f);
        slot._box = Image(Node(o, "Box", new Vector2(0.5f, 0.5f), picture, new Vector2(0f, 10f)), Sprite.Rectangle(1f, 1f, Gold, 10f), Color.White);
        // The screens hang under their picture, so hiding the box or the container hides its
        // screens too.
        slot._screen = Image(Node(slot._box.Object, "Screen", new Vector2(0.5f, 0.5f), picture * 0.5f), null, Color.White);
        slot._animatedScreen = Node(slot._box.Object, "AnimatedScreen", new Vector2(0.5f, 0.5f), picture * 0.5f);
        Image(slot._animatedScreen, Sprite.Circle(1f, Color.White.WithAlpha(0.6f)), Color.White);
        SpinningPrizes(slot._animatedScreen, picture * 0.5f);
        slot._container = Image(Node(o, "Container", new Vector2(0.5f, 0.5f), picture, new Vector2(0f, 10f)), Sprite.Rectangle(1f, 1f, Color.Parse("#8D6E63"), 6f), Color.White);
        slot._containerScreen = Image(Node(slot._container.Object, "Screen", new Vector2(0.5f, 0.5f), picture * 0.5f), null, Color.White);
        slot._containerAnimatedScreen = Node(slot._container.Object, "AnimatedScreen", new Vector2(0.5f, 0.5f), picture * 0.5f);
        Image(slot._containerAnimatedScreen, Sprite.Circle(1f, Color.White.WithAlpha(0.6f)), Color.White);
        SpinningPrizes(slot._containerAnimatedScreen, picture * 0.5f);
        slot._name = Label(o, "Name", "", 20f, Color.White, new Vector2(size.X, 26f), new Vector2(0f, -size.Y / 2f + 14f));
        slot._count = Label(o, "Count", "", 24f, Gold, new Vector2(60f, 30f), new Vector2(size.X / 2f - 30f, size.Y / 2f - 18f));
        SceneObject info = Node(o, "Info", new Vector2(0.5f, 0.5f), new Vector2(34f, 34f), new Vector2(-size.X / 2f + 20f, size.Y / 2f - 20f));
        Image(info, Sprite.Circle(1f, Color.Parse("#0288D1")), Color.White, raycast: true);
        Label(info, "Label", "i", 22f, Color.White, new Vector2(30f, 30f));
        // The click does nothing until SetContent attaches a handler through Clicked.
        slot._infoButton = ClickButton(info, () => { });
        return slot;
    }

    // A box without a screen picture of its own shows the cars it may give, one after another, like a slot machine.
    static void SpinningPrizes(SceneObject screen, Vector2 size)
    {
        SceneObject prizes = Node(screen, "Prizes", new Vector2(0.5f, 0.5f), size * 0.9f);
        Image(prizes, null, Color.White);
        RandomItemSprite spinner = prizes.AddComponent<RandomItemSprite>();
        spinner._type = RandomItemSprite.ItemType.Car;
        spinner._rotationTime = 0.5f;
    }

    /// <summary>
    /// Can be called again with another box: both sets are switched explicitly and the click
    /// handler is replaced, not added to.
    /// </summary>
    public void SetContent(LogicGachaBoxInfo box)
    {
        ArgumentNullException.ThrowIfNull(box);
        Box = box;
        // A slot that had counted to 3 starts again at 1, with a blank count label.
        SetCount(1);
        if (_name != null)
            _name.Text = Text(box.Name ?? "");
        ResourceManagerMono? content = ResourceManagerMono.Instance;
        bool container = box.BoxType is LogicGachaBoxType.Container or LogicGachaBoxType.CarBox;
        _box?.Object.SetActive(!container);
        _container?.Object.SetActive(container);
        UIImage? picture = container ? _container : _box;
        // Without a resource manager or a matching sprite this is null, and the picture keeps the
        // sprite it has, at first the drawn rectangle.
        Sprite? boxSprite = container ? content?.GetGachaContainerSprite(box.BoxSprite ?? "") : content?.GetGachaBoxSprite(box.BoxSprite ?? "");
        if (picture != null && boxSprite != null)
            picture.Sprite = boxSprite;
        Sprite? screen = content?.GetGachaBoxScreenSprite(box.ScreenSprite ?? "");
        UIImage? screenImage = container ? _containerScreen : _screen;
        SceneObject? animated = container ? _containerAnimatedScreen : _animatedScreen;
        // One of the two screens shows: the still one when its sprite was found, else the animated
        // one. The other set needs no change, being hidden with its parent.
        screenImage?.Object.SetActive(screen != null);
        animated?.SetActive(screen == null);
        if (screenImage != null && screen != null)
            screenImage.Sprite = screen;
        if (_infoButton != null)
        {
            // Without this step a refilled slot would open the info of each earlier box as well.
            if (_openInfo != null)
                _infoButton.Clicked -= _openInfo;
            _openInfo = () => GachaBoxInfoButton.OpenInfoFor(box);
            _infoButton.Clicked += _openInfo;
        }
    }

    public void IncrementCount() => SetCount(_currentCount + 1);

    /// <summary>
    /// One box needs no number: 1 gives an empty label, 2 gives "x 2". The count is stored either
    /// way, so the next increment is right.
    /// </summary>
    public void SetCount(int count)
    {
        _currentCount = count;
        if (_count != null)
            _count.Text = count < 2 ? "" : string.Format(CultureInfo.InvariantCulture, "x {0}", count);
    }
}
