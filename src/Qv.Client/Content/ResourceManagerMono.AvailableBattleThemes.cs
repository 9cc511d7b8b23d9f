
namespace Qv.Client.Content;

// The themes of the running battle event, kept by the registry so the match scene still has them
// after the menu's event manager is gone.
public sealed partial class ResourceManagerMono
{
    readonly List<BattleThemeInfoWrapper> _availableBattleArenaThemes = [];

    public IReadOnlyList<BattleThemeInfoWrapper> availableBattleArenaThemes => _availableBattleArenaThemes;

    public void SetAvailableBattleArenaThemes(IEnumerable<BattleThemeInfoWrapper> themes)
    {
        ArgumentNullException.ThrowIfNull(themes);
        _availableBattleArenaThemes.Clear();
        _availableBattleArenaThemes.AddRange(themes);
    }
}
