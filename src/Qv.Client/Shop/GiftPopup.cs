using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>
/// The reveal step of a gift popup: the popup opens on a wrapped gift over the picture; tapping it
/// hides it and shows what was inside, with sparkles, its name and the collect button.
/// </summary>
public sealed class GiftPopup : Component
{
    public SceneObject? particles;
    public SceneObject? giftButton;

    Popup? _popup;

    public bool Revealed { get; private set; }

    protected override void OnCreate()
    {
        _popup = GetComponent<Popup>();
        // The picture's frame holds the gift; a template without one puts it in the popup's middle.
        SceneObject anchor = _popup?.imageObj?.Transform.Parent?.Object ?? Object;
        giftButton ??= BuildGift(anchor);
        particles ??= BuildSparkles(anchor);
        if (giftButton.GetComponent<Button>() is { } button)
            button.Clicked += GiftButtonSelected;
    }

    protected override void Start() => _popup ??= GetComponent<Popup>();

    // Runs after the popup filled itself, so what the gift hides stays hidden until it is opened.
    protected override void OnEnable()
    {
        _popup ??= GetComponent<Popup>();
        if (_popup is not { IsInitialized: true })
            return;
        Revealed = false;
        giftButton?.SetActive(true);
        particles?.SetActive(false);
        _popup.button1Obj?.SetActive(false);
        _popup.imageObj?.SetActive(false);
        _popup.extraText1?.SetActive(false);
    }

    public void GiftButtonSelected()
    {
        _popup ??= GetComponent<Popup>();
        Revealed = true;
        AudioManager.Instance?.FXPlayOneShot("win1");
        giftButton?.SetActive(false);
        _popup?.descriptionObj?.SetActive(false);
        particles?.SetActive(true);
        _popup?.button1Obj?.SetActive(true);
        _popup?.imageObj?.SetActive(true);
        _popup?.extraText1?.SetActive(true);
        if (_popup?.titleObj?.GetComponent<UIText>() is { } title)
            title.Text = Text("you_got");
    }

    static SceneObject BuildGift(SceneObject parent)
    {
        SceneObject gift = Node(parent, "Gift", new Vector2(0.5f, 0.5f), new Vector2(130f, 120f));
        Image(gift, Sprite.Rectangle(1f, 1f, Color.Parse("#E53950"), 14f) with
        {
            GradientEnd = Color.Parse("#A81E34"), Outline = Color.Parse("#5A0E1C"), OutlineWidth = 3f,
        }, Color.White, raycast: true);
        ClickButton(gift, () => { });
        Image(Node(gift, "RibbonV", new Vector2(0.5f, 0.5f), new Vector2(24f, 120f)), Sprite.Rectangle(1f, 1f, Color.Parse("#FFD54F")), Color.White);
        Image(Node(gift, "RibbonH", new Vector2(0.5f, 0.5f), new Vector2(130f, 22f), new Vector2(0f, 20f)), Sprite.Rectangle(1f, 1f, Color.Parse("#FFD54F")), Color.White);
        Image(Node(gift, "BowLeft", new Vector2(0.5f, 1f), new Vector2(44f, 30f), new Vector2(-22f, 8f)), Sprite.Ellipse(1f, 1f, Color.Parse("#FFC107")), Color.White);
        Image(Node(gift, "BowRight", new Vector2(0.5f, 1f), new Vector2(44f, 30f), new Vector2(22f, 8f)), Sprite.Ellipse(1f, 1f, Color.Parse("#FFC107")), Color.White);
        return gift;
    }

    // The menus' sparkle: a gold star that pops up, shrinks away and goes back to its pool by going inactive.
    const string SparkleJson = """
        { "name": "Sparkle", "components": [
          { "type": "RectLayout", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "SizeDelta": [26, 26] },
          { "type": "UIImage", "Color": "#FFFFFF", "Sprite": { "kind": "Polygon", "size": [1, 1], "fill": "#FFC83D",
            "points": [[0, 1], [0.226, 0.226], [1, 0], [0.226, -0.226], [0, -1], [-0.226, -0.226], [-1, 0], [-0.226, 0.226]] } },
          { "type": "ScaleJumper", "_scaleEasing": [[0, 0], [0.3, 1], [1, 0]], "_effectDuration": 0.6 },
          { "type": "InactivateAfterDelay", "lifeTime": 0.6 } ] }
        """;

    static SceneObject BuildSparkles(SceneObject parent)
    {
        SceneObject sparkles = Node(parent, "Sparkles", new Vector2(0.5f, 0.5f), new Vector2(240f, 170f));
        sparkles.SetActive(false);
        // Twinkles round the revealed prize from the moment the node shows.
        MenuSparkleEffect effect = sparkles.AddComponent<MenuSparkleEffect>();
        effect.sparklePrefab = TemplateLoader.Parse(SparkleJson, "gift sparkle");
        effect.parent = sparkles.GetComponent<RectLayout>();
        effect.sparkleIntervalSeconds = 0.18f;
        effect.randomizeIntervalSeconds = 0.08f;
        effect.horizontalOffsetLeft = -140f;
        effect.horizontalOffsetRight = 125f;
        effect.verticalOffsetBottom = -70f;
        effect.verticalOffsetTop = 95f;
        return sparkles;
    }
}
