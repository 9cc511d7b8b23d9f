/*
 * Prepares the character's picture and line once, at initialisation, and shows them only while the
 * state is active. Entering reveals the character, opens the window and starts listening. The
 * first touch hands the move to the window's close as its callback; the manager's switch then runs
 * the exit step, which hides the character.
 */
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Client.UI.Characters;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match.EndScreen;

/// <summary>A story character with a line in a window; a touch closes the window and moves on.</summary>
public sealed class TipGameState : GameState
{
    public float _characterZoom = 5f;
    public WindowController? _windowController;
    public SceneObject? _characterParent;
    public CharacterRenderer? _characterRenderer;
    public UIImage? _characterPotrait;
    public UIText? _tipLabel;

    bool _listening;

    public override string GameStateId => "tip_game_state";

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        if (_characterRenderer != null)
        {
            _characterRenderer.Setup();
            _characterRenderer.SetOrtographicSize(_characterZoom, true);
        }
        _characterParent?.SetActive(false);
        if (_characterPotrait != null && _characterRenderer?.Texture is { } texture)
            _characterPotrait.Sprite = Sprite.FromTexture(texture);
        // Without a localization manager, or when it returns null, the label shows the key itself.
        if (_tipLabel != null)
            _tipLabel.Text = LocalizationManager.Instance?.GetString("say_something") ?? "say_something";
    }

    public override void EnterGameState()
    {
        _characterParent?.SetActive(true);
        _windowController?.OpenWindow();
        _listening = true;
    }

    public override void ExitGameState()
    {
        _characterParent?.SetActive(false);
        // The back key leaves without passing through the touch branch, so listening must end here
        // too.
        _listening = false;
    }

    protected override void Update()
    {
        if (!_listening || World.GetSystem<InputSystem>()?.PointerWentDown != true)
            return;
        // Cleared before closing, because the state stays active until the callback runs and
        // another touch would ask for a second close.
        _listening = false;
        if (_windowController != null)
            _windowController.CloseWindow(MoveToNextGameState);
        else
            MoveToNextGameState();
    }
}
