using System.Text.Json.Serialization;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>A boss of the boss fights: its name and taunts (text keys), its three looks and the sound of its rage.</summary>
public sealed class BossContentInfoScriptable
{
    [JsonInclude, JsonPropertyName("bossName")] string _bossName = "";
    [JsonInclude, JsonPropertyName("bossDescription")] List<string> _bossDescription = new();
    [JsonInclude, JsonPropertyName("normalSprite")] Sprite? _normalSprite;
    [JsonInclude, JsonPropertyName("rageSprite")] Sprite? _rageSprite;
    [JsonInclude, JsonPropertyName("defeatSprite")] Sprite? _defeatSprite;
    [JsonInclude, JsonPropertyName("rageSound")] string _rageSound = "";

    /// <summary>The text key of the boss's name.</summary>
    public string BossName => _bossName;

    /// <summary>Text keys of the boss's taunts; empty, never missing, when the record names none.</summary>
    public IReadOnlyList<string> BossDescription => _bossDescription;

    public Sprite? NormalSprite => _normalSprite;
    public Sprite? RageSprite => _rageSprite;
    public Sprite? DefeatSprite => _defeatSprite;

    /// <summary>The clip played when the boss rages.</summary>
    public string RageSound => _rageSound;
}
