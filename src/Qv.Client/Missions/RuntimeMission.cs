namespace Qv.Client.Missions;

/// <summary>A mission being played: the rules it sets for the match.</summary>
public sealed class RuntimeMission
{
    public bool UseInvisibleHelmetForP1;
    public bool UseInvisibleHelmetForP2;
    public bool UseImmuneHelmetP1;
    public bool UseImmuneHelmetP2;
}
