using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social;

/// <summary>A label that shows the player's name and repaints when it changes.</summary>
public sealed class PlayerNameLabel : Component
{
    public UIText? _nameLabel;
    Action? _repaint;
    float _fontSize;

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

    // A long name (a generated one can be) shrinks to its box instead of running out over what stands beside it.
    void Repaint()
    {
        if (_nameLabel == null)
            return;
        if (_fontSize <= 0f)
            _fontSize = _nameLabel.FontSize;
        string name = UserStateManager.TryGetPlayer(out var player) ? player.PlayerName ?? "" : "";
        UIBuild.SetFitted(_nameLabel, name, _fontSize, _nameLabel.Layout.SizeDelta.X);
    }
}
