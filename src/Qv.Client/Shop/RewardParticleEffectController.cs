/*
 * Plays particle bursts for revealed cards and a looping flame effect for bonus cards.
 * PlayParticleEffect finds the system for a type and rarity, clears the one played before and
 * starts the new one along with its nested systems. The flames run independently through their own
 * play and stop methods. Create builds one burst per listed rarity and registers the same set for
 * each reward type.
 */
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>The effect of one rarity.</summary>
public sealed class RarityParticleEffect
{
    public LogicRarity Rarity;
    public ParticleSystem? Effect;
}

/// <summary>The effects of one reward type, by rarity.</summary>
public sealed class ParticleEffectEntry
{
    public LogicRewardType RewardType;
    public List<RarityParticleEffect> RarityParticleEffects = [];
}

/// <summary>Plays the burst that belongs to a revealed card's type and rarity, and the flames behind bonus cards.</summary>
public sealed class RewardParticleEffectController : Component
{
    /// <summary>
    /// Searched in order, so the first entry for a type wins, as does the first effect for a rarity
    /// within it.
    /// </summary>
    public List<ParticleEffectEntry> _particleEffects = [];
    public ParticleSystem? _bonusFlames;

    /// <summary>
    /// The last effect started. It stays set after SkipParticleEffect, so it does not show whether
    /// anything is still playing.
    /// </summary>
    ParticleSystem? _currentParticleSystem;
    /// <summary>
    /// Scratch list refilled by each ForEach; an action passed to ForEach must not call it again,
    /// as that would change the list during the loop.
    /// </summary>
    readonly List<ParticleSystem> _children = [];

    public ParticleSystem? Current => _currentParticleSystem;

    protected override void Start() => _bonusFlames?.Object.SetActive(false);

    public void PlayParticleEffect(LogicRewardType type, LogicRarity rarity)
    {
        ParticleEffectEntry? entry = _particleEffects.FirstOrDefault(e => e.RewardType == type);
        ParticleSystem? effect = entry?.RarityParticleEffects.FirstOrDefault(e => e.Rarity == rarity)?.Effect;
        // With no matching effect the previous burst is left running and stays current.
        if (effect is null)
            return;
        StopAndClear(_currentParticleSystem);
        _currentParticleSystem = effect;
        effect.Object.SetActive(true);
        // Clears leftovers when the same burst is played again, so each reveal starts from an
        // empty system.
        StopAndClear(effect);
        ForEach(effect, p => p.Play());
    }

    public void SkipParticleEffect() => StopAndClear(_currentParticleSystem);

    public void PlayBonusFlames()
    {
        // Flames already burning are left alone, so repeated calls do not restart them.
        if (_bonusFlames is null || _bonusFlames.IsPlaying)
            return;
        _bonusFlames.Object.SetActive(true);
        _bonusFlames.Play();
    }

    public void StopBonusFlames()
    {
        if (_bonusFlames is null)
            return;
        if (_bonusFlames.IsPlaying)
        {
            // Stop ends the emission and Clear removes the particles still alive, so none are left
            // over for the next start.
            _bonusFlames.Stop();
            _bonusFlames.Clear();
        }
        _bonusFlames.Object.SetActive(false);
    }

    void StopAndClear(ParticleSystem? effect)
    {
        if (effect is null)
            return;
        ForEach(effect, p =>
        {
            p.Stop();
            p.Clear();
        });
    }

    void ForEach(ParticleSystem effect, Action<ParticleSystem> act)
    {
        _children.Clear();
        // Inactive objects are included so that nested systems are reached whatever their state.
        // The bursts made by Create have no child systems, so the search has to cover the effect's
        // own object too.
        effect.Object.GetComponentsInChildren(_children, includeInactive: true);
        foreach (ParticleSystem p in _children)
            act(p);
    }

    /// <summary>
    /// A controller with a burst per rarity, shared by every card kind (richer rarities burst wider and
    /// longer), and orange flames for bonus cards.
    /// </summary>
    public static RewardParticleEffectController Create(SceneObject parent)
    {
        SceneObject root = parent.World.CreateObject("RewardParticles", parent.Transform);
        var controller = root.AddComponent<RewardParticleEffectController>();
        var byRarity = new List<RarityParticleEffect>();
        foreach (LogicRarity rarity in new[] { LogicRarity.Common, LogicRarity.Uncommon, LogicRarity.Rare, LogicRarity.Epic, LogicRarity.Legendary })
        {
            // The enum's numeric value sets the strength, so it has to rise with rarity: a value
            // of 2 gives 30 + 2 * 25 = 80 particles and a top speed of 6.
            int step = (int)rarity;
            byRarity.Add(new RarityParticleEffect
            {
                Rarity = rarity,
                Effect = Burst(root, "Burst " + rarity, GachaArtAssetsScriptable.RarityColor(rarity), 30 + step * 25, 4f + step),
            });
        }
        // The entries share one list and its particle systems, so a change to the list affects
        // every type.
        foreach (LogicRewardType type in Enum.GetValues<LogicRewardType>())
            controller._particleEffects.Add(new ParticleEffectEntry { RewardType = type, RarityParticleEffects = byRarity });

        // A count of 0 adds no burst; the flames emit steadily instead. At 40 per second and at
        // most 1.1 s of life, about 44 are alive at once, within the cap of 60.
        ParticleSystem flames = Burst(root, "BonusFlames", Color.Parse("#FF7043"), 0, 3f);
        flames.Looping = true;
        flames.EmissionRate = 40f;
        flames.EmissionAngle = 90f;
        flames.EmissionSpread = 25f;
        flames.Gravity = new System.Numerics.Vector2(0f, 3f);
        controller._bonusFlames = flames;
        return controller;
    }

    static ParticleSystem Burst(SceneObject root, string name, Color color, int count, float speed)
    {
        SceneObject o = root.World.CreateObject(name, root.Transform);
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        // Playback is left to the controller, so activating the object does not fire the burst by
        // itself.
        p.PlayOnStart = false;
        p.Looping = false;
        p.EmissionRate = 0f;
        p.Duration = 1.2f;
        p.MinLifetime = 0.5f;
        p.MaxLifetime = 1.1f;
        p.MinSpeed = speed * 0.4f;
        p.MaxSpeed = speed;
        p.MinSize = 0.08f;
        p.MaxSize = 0.22f;
        p.StartColor = color;
        p.EmissionSpread = 180f;
        // The cap follows the count so that a large burst is not cut short: 130 particles raise it
        // to 130, while 30 leave it at 60.
        p.MaxParticles = Math.Max(count, 60);
        p.SortingOrder = 40;
        // The whole count is released at time 0; with an emission rate of 0 nothing follows.
        if (count > 0)
            p.Bursts.Add(new ParticleBurst(0f, count));
        return p;
    }
}
