using Qv.Engine.Rendering;
using Qv.Shared.Crew;

namespace Qv.Client.Social.Crew;

/// <summary>The crew windows' art: role icons, flags, and the crew-type and online-status colours.</summary>
public sealed class CrewAssetsScriptable
{
    /// <summary>One row of the role icon list.</summary>
    public sealed class RoleIconEntry
    {
        public RoleIconEntry(GuildMemberRole role, Sprite? roleIcon)
        {
            Role = role;
            RoleIcon = roleIcon;
        }

        public GuildMemberRole Role { get; }
        public Sprite? RoleIcon { get; }
    }

    public List<RoleIconEntry> _roleIcons = [];
    public Sprite? _defaultFlagIcon;
    public List<(string Name, Sprite Sprite)> _playerFlags = [];
    public Color _openCrewTypeColor = Color.Clear;
    public Color _privateCrewTypeColor = Color.Clear;
    public Color _onlineStatusColor = new(1f, 1f, 1f, 1f);
    public Color _offlineStatusColor = new(0.8f, 0.8f, 0.8f, 1f);

    public Color OpenCrewTypeColor => _openCrewTypeColor;
    public Color PrivateCrewTypeColor => _privateCrewTypeColor;
    public Color OnLineStatusColor => _onlineStatusColor;
    public Color OfflineStatusColor => _offlineStatusColor;

    public Color CrewTypeColor(GuildJoinType type) => type == GuildJoinType.InviteOnly ? PrivateCrewTypeColor : OpenCrewTypeColor;

    /// <summary>The first icon of that role; none when no row has it (members carry none).</summary>
    public Sprite? GetRoleIcon(GuildMemberRole role) => _roleIcons.Find(entry => entry.Role == role)?.RoleIcon;

    /// <summary>The flag named like the code, letter case aside; the default flag when none is.</summary>
    public Sprite? GetCountryFlagIcon(string? countryCode)
    {
        foreach ((string name, Sprite sprite) in _playerFlags)
        {
            if (string.Equals(name, countryCode, StringComparison.OrdinalIgnoreCase))
                return sprite;
        }
        return _defaultFlagIcon;
    }

    /// <summary>The lobby's table: a gold crown for the leader, a silver one for deputies; green open and amber invite-only crews.</summary>
    public static CrewAssetsScriptable CreateDefault() => new()
    {
        _roleIcons =
        [
            new RoleIconEntry(GuildMemberRole.Leader, Sprite.Polygon(Crown, Color.Parse("#FFD54F")) with { Outline = Color.Parse("#6D4C00"), OutlineWidth = 0.06f }),
            new RoleIconEntry(GuildMemberRole.MiddleTier, Sprite.Polygon(Crown, Color.Parse("#CFD8DC")) with { Outline = Color.Parse("#37474F"), OutlineWidth = 0.06f }),
        ],
        _defaultFlagIcon = Sprite.Rectangle(1f, 0.66f, Color.Parse("#90A4AE"), 0.08f),
        _openCrewTypeColor = Color.Parse("#81C784"),
        _privateCrewTypeColor = Color.Parse("#FFB74D"),
        _onlineStatusColor = Color.Parse("#69F0AE"),
        _offlineStatusColor = Color.Parse("#B0BEC5"),
    };

    static readonly System.Numerics.Vector2[] Crown =
    [
        new(-0.5f, -0.35f), new(0.5f, -0.35f), new(0.5f, 0.3f), new(0.25f, 0.05f), new(0f, 0.4f), new(-0.25f, 0.05f), new(-0.5f, 0.3f),
    ];
}
