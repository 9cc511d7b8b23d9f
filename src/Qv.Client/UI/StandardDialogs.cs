using Qv.Engine;
using System.Collections;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

public enum ConfirmationButtonStyle
{
    Default = 0,
    Blue = 1,
    Red = 2,
    Yellow = 3,
    Purple = 4,
}

/// <summary>The pictures of a confirmation button in one style: at rest and while pressed.</summary>
public sealed class ConfirmationButtonStyleEntry
{
    public ConfirmationButtonStyle _style;
    public Sprite? _upState;
    public Sprite? _downState;

    public ConfirmationButtonStyle ButtonStyle => _style;
    public Sprite? UpStateGraphic => _upState;
    public Sprite? DownState => _downState;
}

/// <summary>
/// A yes/no window on a screen's own object (not a managed dialog): opened with its texts, button labels
/// and styles, it answers the callback with the button pressed once its closing has played.
/// </summary>
public sealed class ConfirmationDialog : Component
{
    public UIText? _titleLabel;
    public UIText? _infoLabel;
    public WindowController? _windowController;
    public UIText? _yesButtonLabel;
    public UIImage? _yesButtonImage;
    public Button? _yesButton;
    public UIText? _noButtonLabel;
    public UIImage? _noButtonImage;
    public Button? _noButton;
    public List<ConfirmationButtonStyleEntry> _buttonStyles = [];

    Action<bool>? _onResultCallback;
    Action? _yes;
    Action? _no;

    /// <summary>A confirmation window on its own canvas over <paramref name="sortOrder"/>: a title, a text, yes on the right.</summary>
    public static ConfirmationDialog Build(World world, string name, int sortOrder)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject root = world.CreateObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        SceneObject backdrop = UIBuild.Fill(root, "Backdrop");
        UIBuild.Image(backdrop, null, Color.Black.WithAlpha(0.65f), raycast: true);
        SceneObject window = UIBuild.Node(backdrop, "Window", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(700f, 420f));
        UIBuild.Image(window, UIBuild.Panel(Color.White, 26f, UIBuild.Ink), Color.White, raycast: true);
        UIText title = UIBuild.Label(window, "Title", "", 34f, UIBuild.Ink, new System.Numerics.Vector2(640f, 56f), new System.Numerics.Vector2(0f, 150f));
        UIText info = UIBuild.Label(window, "Info", "", 23f, Color.Parse("#37474F"), new System.Numerics.Vector2(620f, 170f), new System.Numerics.Vector2(0f, 30f));
        info.WordWrap = true;
        SceneObject yes = UIBuild.TextButton(window, "Yes", "ok", new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(280f, 66f), new System.Numerics.Vector2(155f, 60f),
            Color.Parse("#A5D6A7"), Color.Parse("#43A047"), UIBuild.Ink, () => { }, 24f);
        SceneObject no = UIBuild.TextButton(window, "No", "cancel", new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(280f, 66f), new System.Numerics.Vector2(-155f, 60f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), UIBuild.Ink, () => { }, 24f);
        // The labels are looked up before the window is hidden: a search of children skips hidden ones,
        // and a dialog without its labels would keep "ok" and "cancel" whatever it is asked to say.
        UIText? yesLabel = yes.GetComponentInChildren<UIText>();
        UIText? noLabel = no.GetComponentInChildren<UIText>();
        root.SetActive(false);
        ConfirmationDialog dialog = root.AddComponent<ConfirmationDialog>();
        dialog._titleLabel = title;
        dialog._infoLabel = info;
        dialog._yesButton = yes.GetComponent<Button>();
        dialog._yesButtonLabel = yesLabel;
        dialog._noButton = no.GetComponent<Button>();
        dialog._noButtonLabel = noLabel;
        return dialog;
    }

    public void ShowConfirmationPopup(string dialogueTitle, string dialogueInfo, Action<bool>? onResultCallback,
        string yesButtonLabelKey, string noButtonLabelKey, ConfirmationButtonStyle yesButtonStyle, ConfirmationButtonStyle noButtonStyle)
    {
        if (_titleLabel is not null)
            _titleLabel.Text = dialogueTitle;
        if (_infoLabel is not null)
            _infoLabel.Text = dialogueInfo;
        if (_yesButtonLabel is not null)
            _yesButtonLabel.Text = Localized(yesButtonLabelKey);
        if (_noButtonLabel is not null)
            _noButtonLabel.Text = Localized(noButtonLabelKey);
        SetButtonStyle(_yesButton, _yesButtonImage, yesButtonStyle);
        SetButtonStyle(_noButton, _noButtonImage, noButtonStyle);
        _onResultCallback = onResultCallback;
        Object.SetActive(true);
        Controller.OpenWindow();
    }

    public void OnYesButtonOnClick() => Answer(true);

    public void OnNoButtonOnClick() => Answer(false);

    /// <summary>Gives the button the first style entry of <paramref name="style"/>; without one it keeps its look.</summary>
    public void SetButtonStyle(Button? button, UIImage? image, ConfirmationButtonStyle style)
    {
        ConfirmationButtonStyleEntry? entry = _buttonStyles.Find(candidate => candidate.ButtonStyle == style);
        if (entry is null)
            return;
        if (image is not null)
            image.Sprite = entry.UpStateGraphic;
        if (button is not null)
        {
            // Our buttons swap pictures through their looks: the rest picture is the normal look's.
            button.Normal = button.Normal with { Sprite = entry.UpStateGraphic };
            button.Highlighted = button.Highlighted with { Sprite = null };
            button.Disabled = button.Disabled with { Sprite = null };
            button.Pressed = button.Pressed with { Sprite = entry.DownState };
        }
    }

    protected override void OnEnable()
    {
        _yes ??= OnYesButtonOnClick;
        _no ??= OnNoButtonOnClick;
        if (_yesButton is not null)
        {
            _yesButton.Clicked -= _yes;
            _yesButton.Clicked += _yes;
        }
        if (_noButton is not null)
        {
            _noButton.Clicked -= _no;
            _noButton.Clicked += _no;
        }
    }

    protected override void OnDisable()
    {
        if (_yesButton is not null && _yes is not null)
            _yesButton.Clicked -= _yes;
        if (_noButton is not null && _no is not null)
            _noButton.Clicked -= _no;
    }

    WindowController Controller => _windowController ??= GetComponent<WindowController>() ?? Object.AddComponent<WindowController>();

    void Answer(bool yes)
    {
        Action<bool>? callback = _onResultCallback;
        Controller.CloseWindow(() =>
        {
            Object.SetActive(false);
            callback?.Invoke(yes);
        });
    }

    static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;
}

/// <summary>A dialog with a title and a description.</summary>
public sealed class GenericInfoDialog : QVDialog
{
    public delegate void Closed();

    static readonly StateSlot<Closed?> s_onClosed = new();
    public static event Closed? OnClosed
    {
        add => s_onClosed.Value += value;
        remove => s_onClosed.Value -= value;
    }

    public UIText? _titleLabel;
    public UIText? _descriptionLabel;

    public void SetTexts(string title, string description)
    {
        if (_titleLabel is not null)
            _titleLabel.Text = title;
        if (_descriptionLabel is not null)
            _descriptionLabel.Text = description;
    }

    public override void Close()
    {
        base.Close();
        s_onClosed.Value?.Invoke();
    }
}

/// <summary>A wide one-line notice that closes itself after <see cref="_closeDelay"/> seconds of game time.</summary>
public sealed class GenericWideInfoDialog : QVDialog
{
    public delegate void Closed();

    static readonly StateSlot<Closed?> s_onClosed = new();
    public static event Closed? OnClosed
    {
        add => s_onClosed.Value += value;
        remove => s_onClosed.Value -= value;
    }

    public UIText? _infoLabel;
    public float _closeDelay = 2f;

    Routine? _closeRoutine;
    bool _closed;

    public void InitText(string text)
    {
        if (_infoLabel is null)
            return;
        _infoLabel.Object.SetActive(!string.IsNullOrEmpty(text));
        _infoLabel.Text = text;
    }

    public void InitLocalizationKey(string localizationKey) =>
        InitText(string.IsNullOrEmpty(localizationKey) ? "" : LocalizationManager.Instance?.GetString(localizationKey) ?? localizationKey);

    public override void Open()
    {
        base.Open();
        StopRoutine(_closeRoutine);
        _closeRoutine = StartRoutine(CloseAfterDelay());
    }

    public override void Close()
    {
        // The auto-close and an early close must not close the dialog twice.
        if (_closed)
            return;
        _closed = true;
        base.Close();
        s_onClosed.Value?.Invoke();
    }

    public void CloseNow()
    {
        StopRoutine(_closeRoutine);
        Close();
    }

    IEnumerator CloseAfterDelay()
    {
        float t = 0f;
        while (t < _closeDelay)
        {
            yield return null;
            t += Clock.DeltaTime;
        }
        if (IsActiveAndEnabled)
            Close();
    }
}

/// <summary>The two-player information screen; its template carries the content.</summary>
public sealed class Info2PDialog : QVDialog
{
}

/// <summary>A dialog shown while a scene loads: it closes itself when the next scene load completes.</summary>
public sealed class LoadingDialog : QVDialog
{
    Action<Scene, SceneLoadMode>? _listener;
    World? _world;

    public override void Open()
    {
        base.Open();
        StopListening();
        _world = World;
        _listener = (_, _) =>
        {
            StopListening();
            Close();
        };
        _world.SceneLoaded += _listener;
    }

    public override void Close()
    {
        StopListening();
        base.Close();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    void StopListening()
    {
        if (_world is not null && _listener is not null)
            _world.SceneLoaded -= _listener;
        _listener = null;
    }
}

/// <summary>Animates "." to "...." and a pause on the text of its object, in real time.</summary>
public sealed class LoadingDots : Component
{
    static readonly (string Text, float Seconds)[] s_steps = [(".", 0.25f), ("..", 0.25f), ("...", 0.25f), ("....", 0.75f), ("", 0.25f)];

    UIText? _text;

    protected override void OnCreate() => _text = GetComponent<UIText>();

    protected override void OnEnable() => StartRoutine(Dots());

    IEnumerator Dots()
    {
        while (true)
        {
            foreach ((string text, float seconds) in s_steps)
            {
                if (_text is not null)
                    _text.Text = text;
                yield return Wait.RealSeconds(seconds);
            }
        }
    }
}
