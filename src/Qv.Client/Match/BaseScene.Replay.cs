using Qv.Client.Match.Replay;

namespace Qv.Client.Match;

// The stadium screen: made once for the match, told when rounds start and end.
public partial class BaseScene
{
    internal StadiumScreen? _stadiumScreen;

    /// <summary>The match's stadium screen, made at its first use.</summary>
    internal StadiumScreen Stadium => _stadiumScreen ??= new StadiumScreen(World, cars, GetCarByTeam);

    /// <summary>The stadium screen, or none before the first arena background.</summary>
    public BgScreen? ReplayScreen => _stadiumScreen?.Screen;

    /// <summary>Hangs the stadium screen at the arena background's screen place.</summary>
    public void LoadBackgroundScreen() => Stadium.Hang(_arenaBackgroundScript, BgScreenPath);
}
