namespace Qv.Shared.Model;

/// <summary>The player's answer to the ad-consent question.</summary>
public enum LogicAdConsent
{
    FirstRun = 0,
    NotAsked = 1,
    ConsentGiven = 2,
    ConsentDenied = 3,
}
