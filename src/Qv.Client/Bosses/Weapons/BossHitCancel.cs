using Qv.Client.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Weapons;

/// <summary>
/// On a boss car's head: gathers the car's weapons once, before the first frame, and cancels them when
/// the head is hit (those set to be cancelled by a hit) or when the boss leaves (all of them).
/// </summary>
public sealed class BossHitCancel : Component, IHeadHitReaction
{
    public CarBehavior? _carScript;

    readonly List<BossWeapon> _weapons = new();
    readonly List<BossWeapon> _allWeapons = new();

    public IReadOnlyList<BossWeapon> Weapons => _weapons;

    public IReadOnlyList<BossWeapon> AllWeapons => _allWeapons;

    protected override void Start()
    {
        _weapons.Clear();
        _allWeapons.Clear();
        if (_carScript != null && !_carScript.IsDestroyed)
            Gather(_carScript.Transform);
    }

    // Depth first from the car's own object, children in order, components in order.
    void Gather(Transform node)
    {
        SceneObject owner = node.Object;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is not BossWeapon weapon)
                continue;
            _allWeapons.Add(weapon);
            if (weapon.CanceledOnHit)
                _weapons.Add(weapon);
        }
        for (int i = 0; i < node.ChildCount; i++)
            Gather(node.GetChild(i));
    }

    void IHeadHitReaction.OnHeadHit() => CancelWeapons();

    /// <summary>The head took damage: cancels the weapons a hit cancels, in order.</summary>
    public void CancelWeapons()
    {
        for (int i = 0; i < _weapons.Count; i++)
        {
            if (!_weapons[i].IsDestroyed)
                _weapons[i].Cancel();
        }
    }

    /// <summary>The boss leaves the arena: cancels every weapon, in order.</summary>
    public void CancelAllWeapons()
    {
        for (int i = 0; i < _allWeapons.Count; i++)
        {
            if (!_allWeapons[i].IsDestroyed)
                _allWeapons[i].Cancel();
        }
    }
}
