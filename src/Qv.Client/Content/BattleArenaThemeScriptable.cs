using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>
/// A dressing of the battle arena: its name, doors, icon and ground looks, the arenas it plays in and
/// the trophy range it is offered for.
/// </summary>
public sealed class BattleArenaThemeScriptable
{
    public BattleArenaThemeID _id;
    public string _nameKey = "";
    public Sprite? _spriteShapeMaterial;
    public Sprite? _doorDecoration;
    public Sprite? _themeIcon;
    public List<int> _arenas = new();
    public Sprite? _illustration;
    public int _minTrophies;
    public int _maxTrophies;
    public Sprite? _groundStyle;
    public Sprite? _accessoryStyle;
    public bool _useThemeSpecificProps;

    /// <summary>The kind of item the arena's item spawner drops with this theme.</summary>
    public string _themeSpecificProp = "";

    public LevelTheme _backgroundTheme;
    public bool _useAllModifiableArenas;

    public BattleArenaThemeID ID { get => _id; set => _id = value; }
    public string NameKey { get => _nameKey; set => _nameKey = value; }
    public Sprite? SpriteShapeMaterial { get => _spriteShapeMaterial; set => _spriteShapeMaterial = value; }
    public Sprite? ThemeIcon { get => _themeIcon; set => _themeIcon = value; }
    public Sprite? DoorDecoration { get => _doorDecoration; set => _doorDecoration = value; }
    public Sprite? Illustration { get => _illustration; set => _illustration = value; }
    public int MinTrophies => _minTrophies;
    public int MaxTrophies => _maxTrophies;
    public Sprite? GroundStyle => _groundStyle;
    public Sprite? AccessoryStyle => _accessoryStyle;
    public bool UseThemeSpecificProps => _useThemeSpecificProps;
    public string ThemeSpecificProp => _themeSpecificProp;
    public LevelTheme BackgroundTheme => _backgroundTheme;
    public bool UseAllModifiableArenas => _useAllModifiableArenas;

    /// <summary>
    /// The arena ids of the theme: with <see cref="UseAllModifiableArenas"/>, every arena that can be
    /// unlocked (slot machine, achievement or purchase) except the motordrome ones; otherwise its own list.
    /// </summary>
    public IReadOnlyList<int> Arenas
    {
        get
        {
            if (!_useAllModifiableArenas)
                return _arenas.AsReadOnly();
            ArenaContentInfoScriptable[] arenas = ResourceManagerMono.Instance?.ArenaContentInfoArray ?? Array.Empty<ArenaContentInfoScriptable>();
            return arenas
                .Where(arena => arena.GameAvailibility is UnlockedBy.SlotMachine or UnlockedBy.Achievement or UnlockedBy.IAP && arena.Theme != LevelTheme.Motordrome)
                .Select(arena => arena.ID)
                .ToList()
                .AsReadOnly();
        }
    }

    /// <summary>Both bounds 0 accept every count; otherwise the count must lie within them, both included.</summary>
    public bool IsWithinTrophyRange(int trophies) =>
        (_minTrophies == 0 && _maxTrophies == 0) || (trophies >= _minTrophies && trophies <= _maxTrophies);
}
