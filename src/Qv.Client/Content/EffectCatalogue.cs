/*
 * Finds ammunition, particle effects and power-ups by id in the content references. The ammunition
 * and particle tables are built on first use and kept, while power-up queries search the reference
 * list on each call. Every path goes through References, which throws when the content source has
 * none set, except where a table is already held.
 */
using Qv.Engine;

namespace Qv.Client.Content;

/// <summary>Ammunition, particle effects and power-ups: what guns fire, what hits show and what matches offer.</summary>
public sealed class EffectCatalogue(IContentSource content)
{
    OrderedDictionary<AmmoID, AmmoContentInfoScriptable>? _ammoContentInfo;
    OrderedDictionary<ParticleEffectID, ParticleEffectContentInfoScriptable>? _particleEffectInfos;

    /// <summary>
    /// Once built, the table does not follow a later change of the content references; assigning
    /// the property replaces it.
    /// </summary>
    public OrderedDictionary<AmmoID, AmmoContentInfoScriptable> AmmoContentInfo
    {
        get
        {
            if (_ammoContentInfo == null)
                _ammoContentInfo = ContentLookUpTable.Create(References.AmmoContentInfoEntries, entry => entry.ID, "ammo content info look-up table already contains entry for ");
            return _ammoContentInfo;
        }
        set => _ammoContentInfo = value;
    }

    public OrderedDictionary<ParticleEffectID, ParticleEffectContentInfoScriptable> ParticleEffectInfos
    {
        get
        {
            if (_particleEffectInfos == null)
                _particleEffectInfos = ContentLookUpTable.Create(References.ParticleEffectContentInfoEntries, entry => entry.ID, "particle effect info look-up table already contains entry for ");
            return _particleEffectInfos;
        }
        set => _particleEffectInfos = value;
    }

    ContentInfoReferences References => content.References;

    /// <summary>
    /// An unknown id is logged as an error and gives null, so callers must check the result.
    /// </summary>
    public AmmoContentInfoScriptable? GetAmmoInfo(AmmoID id)
    {
        if (AmmoContentInfo.TryGetValue(id, out AmmoContentInfoScriptable? ammo))
            return ammo;
        Log.Error("couldn't find ammo with id: " + id);
        return null;
    }

    /// <summary>
    /// The array is a new copy in table order; changing it leaves the table alone.
    /// </summary>
    public AmmoContentInfoScriptable[] GetAmmoInfos() => AmmoContentInfo.Values.ToArray();

    public ParticleEffectContentInfoScriptable? GetParticleEffectInfo(ParticleEffectID id)
    {
        if (ParticleEffectInfos.TryGetValue(id, out ParticleEffectContentInfoScriptable? effect))
            return effect;
        Log.Error("couldn't find particle effect with id: " + id);
        return null;
    }

    /// <summary>
    /// Unlike the ammunition and particle lookups, a missing id gives null without a log entry, and
    /// the first of several equal ids wins.
    /// </summary>
    public PowerUpContentInfoScriptable? GetPowerUp(PowerUpId id) =>
        References.PowerUpContentInfoEntries.FirstOrDefault(powerUp => powerUp.ID == id);

    /// <summary>
    /// The three mode lists are filtered anew on each call, in reference order, and are empty when
    /// nothing matches. One power-up can be in several of them.
    /// </summary>
    public List<PowerUpContentInfoScriptable> GetClassicPowerUps() =>
        References.PowerUpContentInfoEntries.Where(powerUp => powerUp.AvailableClassic).ToList();

    public List<PowerUpContentInfoScriptable> GetZaveVodezePowerUps() =>
        References.PowerUpContentInfoEntries.Where(powerUp => powerUp.AvailableZaveVodeze).ToList();

    public List<PowerUpContentInfoScriptable> GetMidgetTRexPowerUps() =>
        References.PowerUpContentInfoEntries.Where(powerUp => powerUp.AvailableMidgetTRex).ToList();
}
