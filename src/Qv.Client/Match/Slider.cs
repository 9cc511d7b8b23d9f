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

    public void Init(string content, string description, BtnDelegate? btnDelegate)
    {
        this.content = content ?? "";
        this.description = description ?? "";
        this.btnDelegate = btnDelegate;
    }

    public void setButtonDelegate(BtnDelegate? btnDelegate) => this.btnDelegate = btnDelegate;

    protected override void OnEnable()
    {
        if (contentTextObj?.GetComponent<UIText>() is { } contentText)
            contentText.Text = content;
        if (descriptionTextObj?.GetComponent<UIText>() is { } descriptionText)
            descriptionText.Text = description;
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
}
