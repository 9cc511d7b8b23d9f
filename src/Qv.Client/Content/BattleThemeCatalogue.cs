using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>The battle arena's dressings, by id, built once from the registry's own list.</summary>
public sealed class BattleThemeCatalogue(IContentSource content)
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

    RegistryAssets RegistryAssets => content.RegistryAssets;

    /// <summary>The battle theme with the id; nothing, quietly, when none.</summary>
    public BattleArenaThemeScriptable? GetBattleArenaTheme(int id) => BattleArenaThemes.GetValueOrDefault(id);

    public int[] AllBattleArenaThemeIndices() => BattleArenaThemes.Keys.ToArray();

    /// <summary>The battle event's illustration; nothing without the battle arena's picture table.</summary>
    public Sprite? GetBattleEventIllustration(string spriteId) => RegistryAssets.battleArenaAssets?.GetBattleEventIllustration(spriteId);
}
