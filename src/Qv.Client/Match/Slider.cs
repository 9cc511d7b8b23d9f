using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match;

public delegate void BtnDelegate();

/// <summary>An end-of-match prompt bar (not a value slider): a text, a description and a button that runs <see cref="btnDelegate"/>.</summary>
public sealed class Slider : Component
{
    public BtnDelegate? btnDelegate;
    public SceneObject? contentTextObj;
    public SceneObject? descriptionTextObj;
    public SceneObject? buttonObj;
    public string content = "";
    public string description = "";
    Button? _listening;

    // The description's own place and size, kept from the first showing: a bar with a description
    // alone (the replay bar) shows it as its one line, where the content would be.
    bool _descriptionLaidOut;
    Vector2 _descriptionPosition, _descriptionSize;
    float _descriptionFontSize;

    public void Init(string content, string description, BtnDelegate? btnDelegate)
    {
        this.content = content ?? "";
        this.description = description ?? "";
        this.btnDelegate = btnDelegate;
    }

    public void setButtonDelegate(BtnDelegate? btnDelegate) => this.btnDelegate = btnDelegate;

    /// <summary>Changes the content text, on screen at once when the bar is showing.</summary>
    public void SetContent(string content)
    {
        this.content = content ?? "";
        if (contentTextObj?.GetComponent<UIText>() is { } contentText)
            contentText.Text = this.content;
    }

    protected override void OnEnable()
    {
        if (contentTextObj?.GetComponent<UIText>() is { } contentText)
            contentText.Text = content;
        if (descriptionTextObj?.GetComponent<UIText>() is { } descriptionText)
        {
            descriptionText.Text = description;
            LayOutDescription(descriptionText);
        }
        if (btnDelegate != null && buttonObj?.GetComponent<Button>() is { } button)
        {
            button.Clicked += OnButton;
            _listening = button;
        }
    }

    protected override void OnDisable()
    {
        btnDelegate = null;
        if (_listening != null)
            _listening.Clicked -= OnButton;
        _listening = null;
    }

    void OnButton() => btnDelegate?.Invoke();

    void LayOutDescription(UIText descriptionText)
    {
        if (descriptionText.Object.GetComponent<RectLayout>() is not { } place)
            return;
        if (!_descriptionLaidOut)
        {
            _descriptionLaidOut = true;
            _descriptionPosition = place.AnchoredPosition;
            _descriptionSize = place.SizeDelta;
            _descriptionFontSize = descriptionText.FontSize;
        }
        bool alone = content.Length == 0 && description.Length > 0
            && contentTextObj?.GetComponent<RectLayout>() is not null && contentTextObj.GetComponent<UIText>() is not null;
        if (alone)
        {
            RectLayout contentPlace = contentTextObj!.GetComponent<RectLayout>()!;
            place.AnchoredPosition = new Vector2(contentPlace.AnchoredPosition.X, 0f);
            place.SizeDelta = contentPlace.SizeDelta;
            descriptionText.FontSize = contentTextObj.GetComponent<UIText>()!.FontSize;
        }
        else
        {
            place.AnchoredPosition = _descriptionPosition;
            place.SizeDelta = _descriptionSize;
            descriptionText.FontSize = _descriptionFontSize;
        }
    }
}
