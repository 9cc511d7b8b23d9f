using Qv.Client.App;
namespace Qv.Client.UI;

/// <summary>A legacy screen that stays in the menu scene and is shown and hidden by animation.</summary>
public interface IMenuScreen
{
    void Show();
    void Hide();
    void TransitionToNextScreen(Menus toMenu);
    void TransitionToPreviousScreen();
    void WillEnterMenu();
    void DidEnterMenu();
    void DidExitMenu();
    void SetPayload(object? payload);
}
