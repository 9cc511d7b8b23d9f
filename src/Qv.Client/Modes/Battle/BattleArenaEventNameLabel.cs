/*
 * Looks up the player's active battle event, picks a text key and writes the localized name to the
 * label. It does so on enabling and again at each battle event update, whose arguments it ignores
 * because Refresh reads the state anew.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.Battle;

/// <summary>The lobby's name of the battle event running now, or of its current theme while it rotates.</summary>
public sealed class BattleArenaEventNameLabel : Component
{
    [Dependency(Optional = true)] LocalizationManager? _texts = null;

    public UIText? _label;

    readonly BattleEventManager.BattleEventUpdated _onUpdated;

    /// <summary>
    /// Keeping one delegate lets OnDisable remove exactly what OnEnable added.
    /// </summary>
    public BattleArenaEventNameLabel() => _onUpdated = (_, _) => Refresh();

    protected override void OnEnable()
    {
        _label ??= GetComponent<UIText>();
        Refresh();
        // Removing first keeps a single subscription even if one was already there.
        BattleEventManager.OnBattleEventUpdated -= _onUpdated;
        BattleEventManager.OnBattleEventUpdated += _onUpdated;
    }

    protected override void OnDisable() => BattleEventManager.OnBattleEventUpdated -= _onUpdated;

    /// <summary>Without a running event the label keeps what it shows.</summary>
    public void Refresh()
    {
        if (_label is null || !UserStateManager.TryGetPlayer(out var player)
            || player.Events.GetActiveBattleArenaEvent(player) is not { } active)
            return;
        string key = active.NameKey ?? "";
        int index = active.GetThemeIndex(player);
        // The theme's name wins only when the index is in range and the config knows the theme;
        // otherwise the event's own name stays.
        if (index >= 0 && index < active.BattleThemes.Count
            && player.GameConfig.BattleThemeInfos.TryGetValue(active.BattleThemes[index], out LogicBattleThemeInfo? theme))
            key = theme.NameKey ?? key;
        _label.Text = _texts?.GetString(key) ?? key;
    }
}
