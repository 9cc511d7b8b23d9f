namespace Qv.Client.Car.Scripts;

/// <summary>What a temporary buff gives its car, and for how long.</summary>
public sealed class BuffInfo
{
    /// <summary>Seconds the buff lasts.</summary>
    public int Duration = 5;

    /// <summary>Temporary speed boost in per cent.</summary>
    public int Speed;

    public bool SuperCollider;
    public bool Invulnerability;

    /// <summary>Fraction of the car's maximum health restored when the buff starts.</summary>
    public float Heal;
}
