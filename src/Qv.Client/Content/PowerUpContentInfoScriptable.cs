using System.Text.Json.Serialization;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>A power-up that can be collected in a match: which modes offer it and what it gives.</summary>
public sealed class PowerUpContentInfoScriptable
{
    [JsonInclude, JsonPropertyName("id")] PowerUpId _id;
    [JsonInclude, JsonPropertyName("prefabPath")] string _prefabPath = "";
    [JsonInclude, JsonPropertyName("sprite")] Sprite? _sprite;
    [JsonInclude, JsonPropertyName("collectionEffect")] ParticleEffectID _collectionEffect;
    [JsonInclude, JsonPropertyName("reAdd")] bool _reAddPowerUp;
    [JsonInclude, JsonPropertyName("name")] string _name = "";
    [JsonInclude, JsonPropertyName("description")] string _description = "";
    [JsonInclude, JsonPropertyName("availableClassic")] bool _availableClassic;
    [JsonInclude, JsonPropertyName("availableZaveVodeze")] bool _availableZaveVodeze;
    [JsonInclude, JsonPropertyName("availableMidgetTRex")] bool _availableMidgetTRex;
    [JsonInclude, JsonPropertyName("health")] int _health;
    [JsonInclude, JsonPropertyName("damage")] int _damage;
    [JsonInclude, JsonPropertyName("speed")] int _speed;
    [JsonInclude, JsonPropertyName("addPropulsion")] bool _addPropulsion;
    [JsonInclude, JsonPropertyName("addSuperCollider")] bool _addSuperCollider;
    [JsonInclude, JsonPropertyName("shields")] int _shields;
    [JsonInclude, JsonPropertyName("heals")] bool _heals;
    [JsonInclude, JsonPropertyName("saws")] int _saws;
    [JsonInclude, JsonPropertyName("missileLaunchers")] int _missileLaunchers;
    [JsonInclude, JsonPropertyName("zappers")] int _zappers;
    [JsonInclude, JsonPropertyName("shockjellys")] int _shockjellys;
    [JsonInclude, JsonPropertyName("tyrehooks")] int _tyrehooks;
    [JsonInclude, JsonPropertyName("penguinAssassins")] int _penguinAssassins;
    [JsonInclude, JsonPropertyName("overchargeDuration")] int _overchargeDuration;

    public PowerUpId ID => _id;
    /// <summary>Resource path of the power-up's template.</summary>
    public string PrefabPath => _prefabPath;
    /// <summary>The marker picture shown on a car that got the power-up; none shows no marker.</summary>
    public Sprite? Sprite => _sprite;
    public ParticleEffectID CollectionEffect => _collectionEffect;
    public bool ReAdd => _reAddPowerUp;
    public string Name => _name;
    public string Description => _description;
    public bool AvailableClassic => _availableClassic;
    public bool AvailableZaveVodeze => _availableZaveVodeze;
    public bool AvailableMidgetTRex => _availableMidgetTRex;
    public int Health => _health;
    public int Damage => _damage;
    public int Speed => _speed;
    public bool AddPropulsion => _addPropulsion;
    public bool AddSuperCollider => _addSuperCollider;
    public int Shields => _shields;
    public bool Heals => _heals;
    public int Saws => _saws;
    public int MissileLaunchers => _missileLaunchers;
    public int Zappers => _zappers;
    public int Shockjellys => _shockjellys;
    public int Tyrehooks => _tyrehooks;
    public int PenguinAssassins => _penguinAssassins;
    public int OverchargeDuration => _overchargeDuration;
}
