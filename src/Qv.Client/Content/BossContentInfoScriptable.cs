using System.Text.Json.Serialization;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>A boss of the boss fights: its name and taunts (text keys), its three looks and the sound of its rage.</summary>
public sealed class BossContentInfoScriptable
{
    [JsonInclude, JsonPropertyName("bossName")] internal string _bossName = "";
    [JsonInclude, JsonPropertyName("bossDescription")] internal List<string> _bossDescription = new();
    [JsonInclude, JsonPropertyName("normalSprite")] internal Sprite? _normalSprite;
    [JsonInclude, JsonPropertyName("rageSprite")] internal Sprite? _rageSprite;
    [JsonInclude, JsonPropertyName("defeatSprite")] internal Sprite? _defeatSprite;
    [JsonInclude, JsonPropertyName("rageSound")] internal string _rageSound = "";

    /// <summary>The text key of the boss's name.</summary>
    public string BossName => _bossName;

    /// <summary>Text keys of the boss's taunts; empty, never missing, when the record names none.</summary>
    public IReadOnlyList<string> BossDescription => _bossDescription;

    [JsonInclude, JsonPropertyName("portraitPrefabPath")] internal string _portraitPrefabPath = "";

    /// <summary>
    /// The template the boss's pictures are drawn from, when the record names one: its own shapes, fitted
    /// into each authored picture's size, so the picture is the boss the fight brings. Empty keeps the
    /// authored pictures.
    /// </summary>
    public string PortraitPrefabPath => _portraitPrefabPath;

    public Sprite? NormalSprite => Drawn(ref _drawnNormal, _normalSprite, Color.White, "normal");
    public Sprite? RageSprite => Drawn(ref _drawnRage, _rageSprite, RageTint, "rage");
    public Sprite? DefeatSprite => Drawn(ref _drawnDefeat, _defeatSprite, DefeatTint, "defeat");

    // The raging boss glows red; the beaten one is greyed.
    static readonly Color RageTint = Color.Parse("#FF8A80");
    static readonly Color DefeatTint = Color.Parse("#8C8C96");

    // Each picture is drawn once, the first time it is asked for; a template that cannot be read keeps the authored one.
    Sprite? _drawnNormal, _drawnRage, _drawnDefeat;

    Sprite? Drawn(ref Sprite? drawn, Sprite? authored, Color tint, string look)
    {
        if (drawn != null || authored == null || _portraitPrefabPath.Length == 0)
            return drawn ?? authored;
        if (ResourceManagerMono.Instance is not { IsDestroyed: false } registry || registry.World.GetSystem<AssetStore>() is not { } assets)
            return authored;
        if (assets.LoadResourceTemplate(_portraitPrefabPath) is not { } template)
        {
            Log.Warning("#BossContentInfoScriptable - No template " + _portraitPrefabPath + " to draw " + _bossName + " from");
            drawn = authored;
            return drawn;
        }
        drawn = CarThumbnails.Draw(template, authored.Size, facingLeft: false, _bossName + " " + look, tint)?.Picture ?? authored;
        return drawn;
    }

    /// <summary>The clip played when the boss rages.</summary>
    public string RageSound => _rageSound;
}
