/*
 * Holds one power-up record as plain data and makes no decisions itself. The content reader
 * matches JSON keys to the internal fields, and the public properties hand those fields out
 * unchanged, without checks or caching. The properties have no setters, so code outside this
 * assembly can read a record but not alter it through them. A new value needs both a field with
 * its JSON key and a property.
 */
using System.Text.Json.Serialization;
using Qv.Engine.Rendering;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>A power-up that can be collected in a match: which modes offer it and what it gives.</summary>
public sealed class PowerUpContentInfoScriptable
{
    /// <summary>
    /// A record that leaves this unset holds value 0, which is SpinningSaw; None is 15 and has to
    /// be given explicitly.
    /// </summary>
    [JsonInclude, JsonPropertyName("id")] internal PowerUpId _id;
    [JsonInclude, JsonPropertyName("prefabPath")] internal string _prefabPath = "";
    [JsonInclude, JsonPropertyName("sprite")] internal Sprite? _sprite;
    /// <summary>
    /// Unset means 0, which here is ParticleEffectID.None, unlike the id above.
    /// </summary>
    [JsonInclude, JsonPropertyName("collectionEffect")] internal ParticleEffectID _collectionEffect;
    /// <summary>
    /// The JSON key is "reAdd", shorter than the field's name; renaming the field leaves authored
    /// records readable, changing the key does not.
    /// </summary>
    [JsonInclude, JsonPropertyName("reAdd")] internal bool _reAddPowerUp;
    [JsonInclude, JsonPropertyName("name")] internal string _name = "";
    [JsonInclude, JsonPropertyName("description")] internal string _description = "";
    /// <summary>
    /// The three mode flags are independent and start false, so a record has to name each mode that
    /// it is available in.
    /// </summary>
    [JsonInclude, JsonPropertyName("availableClassic")] internal bool _availableClassic;
    [JsonInclude, JsonPropertyName("availableZaveVodeze")] internal bool _availableZaveVodeze;
    [JsonInclude, JsonPropertyName("availableMidgetTRex")] internal bool _availableMidgetTRex;
    /// <summary>
    /// Amounts start at 0 and switches at false, so a record needs to list only what its power-up
    /// changes.
    /// </summary>
    [JsonInclude, JsonPropertyName("health")] internal int _health;
    [JsonInclude, JsonPropertyName("damage")] internal int _damage;
    [JsonInclude, JsonPropertyName("speed")] internal int _speed;
    [JsonInclude, JsonPropertyName("addPropulsion")] internal bool _addPropulsion;
    [JsonInclude, JsonPropertyName("addSuperCollider")] internal bool _addSuperCollider;
    [JsonInclude, JsonPropertyName("shields")] internal int _shields;
    [JsonInclude, JsonPropertyName("heals")] internal bool _heals;
    [JsonInclude, JsonPropertyName("saws")] internal int _saws;
    [JsonInclude, JsonPropertyName("missileLaunchers")] internal int _missileLaunchers;
    [JsonInclude, JsonPropertyName("zappers")] internal int _zappers;
    [JsonInclude, JsonPropertyName("shockjellys")] internal int _shockjellys;
    [JsonInclude, JsonPropertyName("tyrehooks")] internal int _tyrehooks;
    [JsonInclude, JsonPropertyName("penguinAssassins")] internal int _penguinAssassins;
    [JsonInclude, JsonPropertyName("overchargeDuration")] internal int _overchargeDuration;

    /// <summary>
    /// Returns the enum value as read, even a number that PowerUpId does not name.
    /// </summary>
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
