using Qv.Client.UI;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.EndScreen;

/// <summary>
/// One screen of an end-screen sequence, a child of its <see cref="GameStateManager"/>. While active it
/// holds the back key, which by default moves on to the following screen.
/// </summary>
public abstract class GameState : Component
{
    protected GameStateManager? _gameStateManager;

    public GameStateManager? Manager => _gameStateManager;

    public abstract string GameStateId { get; }

    public virtual void Initialise(GameStateManager gameStateManager) => _gameStateManager = gameStateManager;

    public virtual void OnBackButtonOnClick()
    {
        if (_gameStateManager?.CanMoveToNextGameState() == true)
            MoveToNextGameState();
    }

    public abstract void EnterGameState();

    public abstract void ExitGameState();

    public virtual void MoveToNextGameState() => _gameStateManager?.MoveToNextGameState();

    public void SubscribeToInputManagerEvents(bool subscribe)
    {
        if (InputManager.Instance is not { } input)
            return;
        input.UnregisterEscapeAction(GameStateId);
        if (subscribe)
        {
            input.RegisterEscapeAction(new InputAction(GameStateId, () =>
            {
                OnBackButtonOnClick();
                return true;
            }));
        }
    }

    protected override void OnDisable() => SubscribeToInputManagerEvents(false);
}
