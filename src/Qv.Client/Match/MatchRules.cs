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

    /// <summary>Seconds before sudden death; 0 keeps the arena's or the game's own time.</summary>
    public float SuddenDeathTime { get; private set; }

    readonly List<PowerUpId> _startingPowerUps = new(4);

    /// <summary>Weapons every car starts a round with (two of each).</summary>
    public IReadOnlyList<PowerUpId> StartingPowerUps => _startingPowerUps;

    public bool IsNeutral => CarSize == 1f && CarSpeed == 1f && Gravity == 1f && SuddenDeathTime == 0f && _startingPowerUps.Count == 0;

    public void Reset()
    {
        CarSize = 1f;
        CarSpeed = 1f;
        Gravity = 1f;
        SuddenDeathTime = 0f;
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
