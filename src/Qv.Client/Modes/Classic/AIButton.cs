/*
 * Switches one side of the classic lobby between a person and the computer, and shows the choice
 * on the card. The settings store holds the state, not the component: a click writes the flipped
 * value, and UpdateVisuals reads it back to set label, sprites, colour and first-time highlights.
 * Start runs the same refresh, so a saved choice shows as soon as the card appears.
 */
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;

namespace Qv.Client.Modes.Classic;

/// <summary>A lobby card's switch between a person and the computer driving that side; kept in the device settings.</summary>
public sealed class AIButton : Component
{
    /// <summary>
    /// Optional: without it the type label is left blank and the rest of the card still works.
    /// </summary>
    [Dependency(Optional = true)] LocalizationManager? _texts = null;

    public const string Player1Key = "ArcadePlayer1AIEnabled";
    public const string Player2Key = "ArcadePlayer2AIEnabled";
    public const string Player1FirstTimeKey = "ArcadeP1IsFirstTime";
    public const string Player2FirstTimeKey = "ArcadeP2IsFirstTime";

    /// <summary>
    /// 1 selects the first player's keys; any other value selects the second player's.
    /// </summary>
    public int _player = 1;
    public Sprite? _aiButtonUp;
    public Sprite? _aiButtonDown;
    public Sprite? _playerButtonUp;
    public Sprite? _playerButtonDown;
    public Sprite? _aiHelmetUp;
    public Sprite? _aiHelmetDown;
    public Sprite? _playerHelmetUp;
    public Sprite? _playerHelmetDown;
    public Sprite? _aiIcon;
    public Sprite? _playerIcon;
    public UIText? _playerTypeLabel;
    public SceneObject[] _firstTimeHighlights = [];
    public Button? _toggleButton;
    public Button? _helmetButton;
    public UIImage? _icon;
    public UIImage? _spotlight;
    public Color _aiColor = Color.Parse("#B0BEC5");
    public Color _playerColor = Color.White;

    string Key => _player == 1 ? Player1Key : Player2Key;

    /// <summary>
    /// Holds 0 or nothing until the first click and 1 afterwards, so the stored value means
    /// "already used" rather than "first time".
    /// </summary>
    string FirstTimeKey => _player == 1 ? Player1FirstTimeKey : Player2FirstTimeKey;

    SettingsStore? Store => World.GetSystem<SettingsStore>();

    protected override void Start() => UpdateVisuals();

    /// <summary>
    /// Only a stored 1 means the computer. A missing key, any other number or a missing store means
    /// a person.
    /// </summary>
    public bool IsAIEnabled() => (Store?.GetInt(Key, 0) ?? 0) == 1;

    public void OnAIButtonOnClick()
    {
        SettingsStore? store = Store;
        if (store != null)
        {
            // With nothing stored for player 2, the first click writes 1 to ArcadePlayer2AIEnabled
            // and the next one writes 0.
            store.SetInt(Key, IsAIEnabled() ? 0 : 1);
            store.SetInt(FirstTimeKey, 1);
            store.Save();
        }
        UpdateVisuals();
    }

    /// <summary>
    /// Safe to call repeatedly, as it derives everything from the store. Unassigned label, buttons,
    /// icon and spotlight are skipped.
    /// </summary>
    public void UpdateVisuals()
    {
        bool ai = IsAIEnabled();
        if (_playerTypeLabel != null)
            _playerTypeLabel.Text = _texts?.GetString(ai ? "computer_player" : "human_player") ?? "";
        UpdateButtonGraphics(_toggleButton, ai ? _aiButtonUp : _playerButtonUp, ai ? _aiButtonDown : _playerButtonDown);
        UpdateButtonGraphics(_helmetButton, ai ? _aiHelmetUp : _playerHelmetUp, ai ? _aiHelmetDown : _playerHelmetDown);
        if (_icon != null)
            _icon.Sprite = ai ? _aiIcon : _playerIcon;
        if (_spotlight != null)
            _spotlight.Color = ai ? _aiColor : _playerColor;
        // Without a store this stays true, so the highlights remain on even after a click.
        bool firstTime = (Store?.GetInt(FirstTimeKey, 0) ?? 0) == 0;
        foreach (SceneObject highlight in _firstTimeHighlights)
            highlight.SetActive(firstTime);
    }

    /// <summary>The up sprite on the button's image, the down sprite as its pressed look.</summary>
    public static void UpdateButtonGraphics(Button? button, Sprite? up, Sprite? down)
    {
        if (button == null)
            return;
        // Falls back to an image on the button's own object when the button names no target.
        UIImage? image = button.TargetImage ?? button.Object.GetComponent<UIImage>();
        // A null up sprite leaves the image as it is, though the looks below still receive the
        // null.
        if (image != null && up != null)
            image.Sprite = up;
        button.Normal = new ButtonLook(Color.White, up);
        button.Highlighted = new ButtonLook(Color.White, up);
        button.Pressed = new ButtonLook(Color.White, down);
    }
}
