namespace Qv.Client.Content;

/// <summary>Hints about a car for the computer driver.</summary>
public enum AiCarTag
{
    ProtectedFront = 0,
    ProtectedBack = 1,
    VulnerableFront = 2,
    VulnerableBack = 3,
    Shooting = 4,
    Fast = 5,
    Slow = 6,
}
