using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>The pause menu's buttons that some modes hide.</summary>
public sealed class PauseMenu : Component
{
    public SceneObject? _backButton;
    public SceneObject? _retryButton;

    public void ToggleBackButton(bool visible) => _backButton?.SetActive(visible);

    public void ToggleRetryButton(bool visible) => _retryButton?.SetActive(visible);
}
