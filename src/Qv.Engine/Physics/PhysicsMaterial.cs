namespace Qv.Engine.Physics;

/// <summary>
/// Friction and bounciness shared by the colliders that use it. Changing a value, or giving a
/// collider another material, takes effect at once, also on contacts that already touch.
/// </summary>
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.4f;

    private readonly List<Collider> _users = new();
    private float _friction;
    private float _bounciness;

    public PhysicsMaterial(string name = "", float friction = DefaultFriction, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; }

    public float Friction
    {
        get => _friction;
        set
        {
            if (value < 0f || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Friction of material '{Name}' must be finite and not negative");
            _friction = value;
            NotifyUsers();
        }
    }

    /// <summary>Restitution: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (value < 0f || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Bounciness of material '{Name}' must be finite and not negative");
            _bounciness = value;
            NotifyUsers();
        }
    }

    internal void AddUser(Collider collider) => _users.Add(collider);

    internal void RemoveUser(Collider collider) => _users.Remove(collider);

    private void NotifyUsers()
    {
        foreach (Collider user in _users)
            user.ApplyMaterial();
    }
}
