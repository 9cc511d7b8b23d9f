using Qv.Engine.Rendering;

namespace Qv.Client.Content;

// The battle arena's dressings, by id, built once from the registry's own list.
public sealed partial class ResourceManagerMono
{
    OrderedDictionary<int, BattleArenaThemeScriptable>? _battleArenaThemes;

    public OrderedDictionary<int, BattleArenaThemeScriptable> BattleArenaThemes
    {
        get
        {
            if (_battleArenaThemes == null)
            {
                _battleArenaThemes = new OrderedDictionary<int, BattleArenaThemeScriptable>();
                foreach (BattleArenaThemeScriptable theme in RegistryAssets.battleArenaThemeAssets)
                    _battleArenaThemes.Add((int)theme.ID, theme);
            }
            return _battleArenaThemes;
        }
    }

    /// <summary>The battle theme with the id; nothing, quietly, when none.</summary>
    public BattleArenaThemeScriptable? GetBattleArenaTheme(int id) => BattleArenaThemes.GetValueOrDefault(id);

    public int[] AllBattleArenaThemeIndices() => BattleArenaThemes.Keys.ToArray();

    /// <summary>The battle event's illustration; nothing without the battle arena's picture table.</summary>
    public Sprite? GetBattleEventIllustration(string spriteId) => RegistryAssets.battleArenaAssets?.GetBattleEventIllustration(spriteId);
}
