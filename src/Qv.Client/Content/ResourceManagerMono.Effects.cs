/*
 * Answers ammunition, particle effect and power-up ids with records from the content references.
 * Ammunition and effects go through dictionaries that CreateLookUpTable builds on the first read
 * of their property and that then stay in the backing fields. Power-ups have no table: their
 * lookup and the three mode lists scan the reference list on each call.
 */
using Qv.Engine;

namespace Qv.Client.Content;

// Ammunition, particle effects and power-ups: what guns fire, what hits show and what matches offer.
public sealed partial class ResourceManagerMono
{
    OrderedDictionary<AmmoID, AmmoContentInfoScriptable>? _ammoContentInfo;
    OrderedDictionary<ParticleEffectID, ParticleEffectContentInfoScriptable>? _particleEffectInfos;

    public OrderedDictionary<AmmoID, AmmoContentInfoScriptable> AmmoContentInfo
    {
        get
        {
            if (_ammoContentInfo == null)
                _ammoContentInfo = CreateLookUpTable(References.AmmoContentInfoEntries, entry => entry.ID, "ammo content info look-up table already contains entry for ");
            return _ammoContentInfo;
        }
        // An assigned table takes the place of the built one, and the references are then not read
        // for it.
        set => _ammoContentInfo = value;
    }

    public OrderedDictionary<ParticleEffectID, ParticleEffectContentInfoScriptable> ParticleEffectInfos
    {
        get
        {
            if (_particleEffectInfos == null)
                _particleEffectInfos = CreateLookUpTable(References.ParticleEffectContentInfoEntries, entry => entry.ID, "particle effect info look-up table already contains entry for ");
            return _particleEffectInfos;
        }
        set => _particleEffectInfos = value;
    }

    public AmmoContentInfoScriptable? GetAmmoInfo(AmmoID id)
    {
        // Reading the property builds the table when needed, so no earlier call is required; a
        // miss is logged and gives null.
        if (AmmoContentInfo.TryGetValue(id, out AmmoContentInfoScriptable? ammo))
            return ammo;
        Log.Error("couldn't find ammo with id: " + id);
        return null;
    }

    public AmmoContentInfoScriptable[] GetAmmoInfos() => AmmoContentInfo.Values.ToArray();

    public ParticleEffectContentInfoScriptable? GetParticleEffectInfo(ParticleEffectID id)
    {
        if (ParticleEffectInfos.TryGetValue(id, out ParticleEffectContentInfoScriptable? effect))
            return effect;
        Log.Error("couldn't find particle effect with id: " + id);
        return null;
    }

    /// <summary>
    /// The first match in list order wins, and a miss gives null without a log, unlike the
    /// ammunition and effect lookups.
    /// </summary>
    public PowerUpContentInfoScriptable? GetPowerUp(PowerUpId id) =>
        References.PowerUpContentInfoEntries.FirstOrDefault(powerUp => powerUp.ID == id);

    public List<PowerUpContentInfoScriptable> GetClassicPowerUps() =>
        References.PowerUpContentInfoEntries.Where(powerUp => powerUp.AvailableClassic).ToList();

    public List<PowerUpContentInfoScriptable> GetZaveVodezePowerUps() =>
        References.PowerUpContentInfoEntries.Where(powerUp => powerUp.AvailableZaveVodeze).ToList();

    public List<PowerUpContentInfoScriptable> GetMidgetTRexPowerUps() =>
        References.PowerUpContentInfoEntries.Where(powerUp => powerUp.AvailableMidgetTRex).ToList();

    // A duplicate id keeps the first entry; the error names the id so the data can be mended.
    static OrderedDictionary<TKey, TValue> CreateLookUpTable<TKey, TValue>(List<TValue> entries, Func<TValue, TKey> key, string duplicateMessage)
        where TKey : notnull
    {
        var table = new OrderedDictionary<TKey, TValue>();
        foreach (TValue entry in entries)
        {
            // Add would throw on a duplicate; the backing field is set only after this method
            // returns, so the next read would build and throw again.
            if (!table.TryAdd(key(entry), entry))
                Log.Error(duplicateMessage + key(entry));
        }
        return table;
    }
}
