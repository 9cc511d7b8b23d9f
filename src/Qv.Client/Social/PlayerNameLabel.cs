using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social;

/// <summary>A label that shows the player's name and repaints when it changes.</summary>
public sealed class PlayerNameLabel : Component
{
    public UIText? _nameLabel;
    Action? _repaint;

    protected override void OnEnable()
    {
        _nameLabel ??= GetComponent<UIText>() ?? Object.GetComponentInChildren<UIText>();
        _repaint ??= Repaint;
        QvCommandEvents.OnPlayerNameUpdated -= _repaint;
        QvCommandEvents.OnPlayerNameUpdated += _repaint;
        Repaint();
    }

    protected override void OnDisable()
    {
        if (_repaint != null)
            QvCommandEvents.OnPlayerNameUpdated -= _repaint;
    }

    void Repaint()
    {
        if (_nameLabel != null)
            _nameLabel.Text = UserStateManager.TryGetPlayer(out var player) ? player.PlayerName ?? "" : "";
    }
}
