using Qv.Client.Content;

namespace Qv.Client.Match;

/// <summary>A match rule the arcade lobby's settings panel can change.</summary>
public enum MatchRule
{
    CarSize = 0,
    Gravity = 1,
    SuddenDeathTime = 2,
    SawBlade = 3,
    Missile = 4,
    Zapper = 5,
    SuperCollider = 6,
    CarSpeed = 7,
    Turbo = 8,
    Health = 9,
    SuddenDeathSpeed = 10,
    HelmetSize = 11,
}

/// <summary>
/// The match rules of the next match; every lobby's defaults put them back to neutral, so only a
/// match started from the arcade lobby plays with the panel's choices.
/// </summary>
public sealed class MatchRules
{
    /// <summary>Size factor of every car; 1 leaves the cars as built.</summary>
    public float CarSize { get; private set; } = 1f;

    /// <summary>Factor on the arena's gravity.</summary>
    public float Gravity { get; private set; } = 1f;

    /// <summary>Factor on every car's wheel spin, so on its top speed; 1 leaves the cars as built.</summary>
    public float CarSpeed { get; private set; } = 1f;

    /// <summary>Factor on every car's body torque, on the ground and in the air: how hard it tips and flips.</summary>
    public float Turbo { get; private set; } = 1f;

    /// <summary>Head hits a car takes before it is out; 1 is the classic one-hit match.</summary>
    public int HitPoints { get; private set; } = 1;

    /// <summary>Seconds before sudden death; 0 keeps the arena's or the game's own time.</summary>
    public float SuddenDeathTime { get; private set; }

    /// <summary>Factor on how fast the sudden death comes in (the rising water's climb).</summary>
    public float SuddenDeathSpeed { get; private set; } = 1f;

    /// <summary>Size factor of every driver's head; a bigger head is easier to hit.</summary>
    public float HelmetSize { get; private set; } = 1f;

    readonly List<PowerUpId> _startingPowerUps = new(4);

    /// <summary>Weapons every car starts a round with (two of each).</summary>
    public IReadOnlyList<PowerUpId> StartingPowerUps => _startingPowerUps;

    public bool IsNeutral => CarSize == 1f && CarSpeed == 1f && Turbo == 1f && HitPoints == 1 && Gravity == 1f
        && SuddenDeathTime == 0f && SuddenDeathSpeed == 1f && HelmetSize == 1f && _startingPowerUps.Count == 0;

    public void Reset()
    {
        CarSize = 1f;
        CarSpeed = 1f;
        Turbo = 1f;
        HitPoints = 1;
        Gravity = 1f;
        SuddenDeathTime = 0f;
        SuddenDeathSpeed = 1f;
        HelmetSize = 1f;
        _startingPowerUps.Clear();
    }

    /// <summary>Sets one rule; weapon rules are on for an amount of 1 or more.</summary>
    public void Set(MatchRule rule, float amount)
    {
        if (!float.IsFinite(amount))
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "A rule's amount is a finite number");
        switch (rule)
        {
            case MatchRule.CarSize:
                CarSize = amount > 0f ? amount : throw new ArgumentOutOfRangeException(nameof(amount), amount, "A car size is positive");
                break;
            case MatchRule.CarSpeed:
                CarSpeed = amount > 0f ? amount : throw new ArgumentOutOfRangeException(nameof(amount), amount, "A car speed is positive");
                break;
            case MatchRule.Turbo:
                Turbo = amount > 0f ? amount : throw new ArgumentOutOfRangeException(nameof(amount), amount, "A turbo factor is positive");
                break;
            case MatchRule.Health:
                HitPoints = amount >= 1f && amount <= 99f ? (int)MathF.Round(amount)
                    : throw new ArgumentOutOfRangeException(nameof(amount), amount, "Hit points run from 1 to 99");
                break;
            case MatchRule.SuddenDeathSpeed:
                SuddenDeathSpeed = amount > 0f ? amount : throw new ArgumentOutOfRangeException(nameof(amount), amount, "A sudden-death speed is positive");
                break;
            case MatchRule.HelmetSize:
                HelmetSize = amount > 0f ? amount : throw new ArgumentOutOfRangeException(nameof(amount), amount, "A helmet size is positive");
                break;
            case MatchRule.Gravity:
                Gravity = amount;
                break;
            case MatchRule.SuddenDeathTime:
                SuddenDeathTime = Math.Max(0f, amount);
                break;
            default:
                PowerUpId weapon = WeaponOf(rule);
                _startingPowerUps.Remove(weapon);
                if (amount >= 1f)
                    _startingPowerUps.Add(weapon);
                break;
        }
    }

    static PowerUpId WeaponOf(MatchRule rule) => rule switch
    {
        MatchRule.SawBlade => PowerUpId.SpinningSaw,
        MatchRule.Missile => PowerUpId.Missile,
        MatchRule.Zapper => PowerUpId.Zapper,
        MatchRule.SuperCollider => PowerUpId.SuperCollider,
        _ => throw new ArgumentOutOfRangeException(nameof(rule), rule, "Not a match rule"),
    };
}
