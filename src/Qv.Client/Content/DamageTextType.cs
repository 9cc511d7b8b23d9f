namespace Qv.Client.Content;

/// <summary>The kinds of floating damage numbers.</summary>
public enum DamageTextType
{
    Normal = 0,
    Critical = 1,
    Heal = 2,
}
