/*
 * Presents one promotion at a time and animates the bubble that holds it. Refresh takes the
 * promotion and fills the text; then SetupItems fills the buttons and video, at once without the
 * scale animation, or from Update when the bubble has grown to full size. Hide starts the
 * shrinking, and Update destroys the object at its end. Growing and shrinking share _timer, which
 * runs from 0 to 1, while _setupDone and _hiding tell Update which phase it is in.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Qv.Client.Social.CommunityHub;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Bobblehead;

/// <summary>
/// The bobblehead's speech bubble: one promotion's text, up to two buttons and its community video
/// as a replay button. It scales in, and out again when hidden, and then is gone.
/// </summary>
public sealed class BobbleheadBubble : Component
{
    public UIText? textElement;
    public SceneObject? button1;
    public SceneObject? button2;
    public UIText? button1Text;
    public UIText? button2Text;
    public SceneObject? replayImage;
    public UIText? replayText;
    public bool hideUnderlyingMenu;
    public Button? dismissButton;
    public bool useScaleAnimation;
    public float scaleSpeed = 1f;
    public Curve scaleCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);

    public PromotionItem? item;
    IMenuScreen? _parentMenu;
    Screens.MainMenu.MainMenu? _mainMenu;
    float _timer;
    bool _setupDone;
    bool _hiding;

    public bool SetupDone => _setupDone;
    public bool Hiding => _hiding;

    /// <summary>
    /// Looked up on first use and then cached; a failed lookup leaves null, so the next use
    /// searches again.
    /// </summary>
    Screens.MainMenu.MainMenu? MainMenu => _mainMenu ??= World.FindComponent<Screens.MainMenu.MainMenu>();

    protected override void Start()
    {
        _parentMenu = Object.GetComponentInParent<IMenuScreen>();
        if (item == null)
            Object.SetActive(false);
    }

    public void Refresh(PromotionItem promotion)
    {
        ArgumentNullException.ThrowIfNull(promotion);
        Object.SetActive(true);
        promotion.OnShow();
        item = promotion;
        _timer = 0f;
        _setupDone = false;
        _hiding = false;
        // Paired with the call in Hide that passes true; a bubble removed without Hide would leave
        // the menu items hidden.
        if (hideUnderlyingMenu)
            MainMenu?.ShowItemsFromUnderPromo(false);
        if (dismissButton != null)
        {
            dismissButton.Interactable = promotion.dismissable;
            if (promotion.dismissable)
                dismissButton.Clicked += () => Object.GetComponentInParent<BobbleheadController>()?.DismissSelected();
        }
        if (textElement != null)
            FillText(promotion);
        if (!useScaleAnimation)
        {
            SetupItems();
            return;
        }
        // While the bubble grows only the text shows; SetupItems decides at the end which of these
        // three come back.
        replayImage?.SetActive(false);
        button1?.SetActive(false);
        button2?.SetActive(false);
    }

    void FillText(PromotionItem promotion)
    {
        if (promotion.textKeys.Length == 0)
        {
            textElement!.Object.SetActive(false);
            return;
        }
        textElement!.Object.SetActive(true);
        // With replacement strings only the first key is used, as the format for them; further
        // keys are ignored.
        if (promotion.promotionItemDescriptionReplaceStrings.Length > 0)
        {
            textElement.Text = string.Format(CultureInfo.InvariantCulture, Text(promotion.textKeys[0]), promotion.promotionItemDescriptionReplaceStrings);
            return;
        }
        var text = new StringBuilder();
        // Each key becomes a line of its own, so two keys give two lines, each ending in a line
        // break, the last one included.
        foreach (string key in promotion.textKeys)
            text.Append(Text(key)).Append('\n');
        textElement.Text = text.ToString();
    }

    public void SetupItems()
    {
        if (item == null)
        {
            Log.Warning("SetupItems called while item is null!");
            return;
        }
        // A button needs both an action and a text key, so a promotion that lacks either never
        // shows a dead or blank button.
        bool first = item.btn1Delegate != null && !string.IsNullOrEmpty(item.btn1TextKey);
        button1?.SetActive(first);
        if (first)
            SetText(button1Text, Text(item.btn1TextKey));
        bool second = item.btn2Delegate != null && !string.IsNullOrEmpty(item.btn2TextKey);
        button2?.SetActive(second);
        if (second)
            SetText(button2Text, Text(item.btn2TextKey));
        if (item.loadedVideo is { } video && replayImage != null)
        {
            // Without a thumbnail the image keeps its present sprite, while the title and the
            // button still appear.
            if (replayImage.GetComponent<UIImage>() is { } image && video.thumbImage != null)
            {
                image.Sprite = Sprite.FromTexture(video.thumbImage, new Vector2(1f, 1f));
                image.Color = Color.White;
            }
            SetText(replayText, video.title);
            replayImage.GetComponent<ConstantWiggleMovement>()?.Reset();
            replayImage.SetActive(true);
        }
        else
            replayImage?.SetActive(false);
        _setupDone = true;
    }

    public void Hide()
    {
        _timer = 0f;
        // Marks setup as done even when the bubble was still growing, so that Update cannot go
        // back to the growing branch once _hiding is cleared.
        _setupDone = true;
        _hiding = true;
        if (hideUnderlyingMenu)
            MainMenu?.ShowItemsFromUnderPromo(true);
    }

    /// <summary>
    /// Goes through the controller so that the figure swings out together with its bubble.
    /// </summary>
    public void HideSelected() => World.FindComponent<BobbleheadController>()?.Hide();

    public void Btn1Selected() => item?.btn1Delegate?.Invoke(_parentMenu);

    public void Btn2Selected() => item?.btn2Delegate?.Invoke(_parentMenu);

    public void ReplayButtonSelected()
    {
        if (item?.loadedVideo is not { } video)
            return;
        item.btn1Delegate?.Invoke(_parentMenu);
        Log.Info(video.videoURL);
    }

    protected override void Update()
    {
        if (!_hiding)
        {
            if (_setupDone || !useScaleAnimation)
                return;
            _timer += Clock.DeltaTime * scaleSpeed;
            Scale(scaleCurve.Evaluate(_timer));
            if (_timer >= 1f)
                SetupItems();
            return;
        }
        // Shrinking runs at twice the growing speed: with scaleSpeed 1 it takes half a second
        // against one second. It also runs when useScaleAnimation is false.
        _timer += Clock.DeltaTime * scaleSpeed * 2f;
        if (_timer >= 1f)
        {
            _hiding = false;
            // Pins the timer so the last scale is read at exactly 0 on the curve.
            _timer = 1f;
            Object.Destroy();
        }
        Scale(scaleCurve.Evaluate(1f - _timer));
    }

    void Scale(float k) => Transform.LocalScale = new Vector2(k, k);
}
