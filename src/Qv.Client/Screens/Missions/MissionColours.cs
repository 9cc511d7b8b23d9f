using Qv.Engine.Rendering;

namespace Qv.Client.Screens.Missions;

/// <summary>The progress colours of the mission screens.</summary>
public static class MissionColours
{
    public static readonly Color Locked = Color.FromBytes(215, 16, 23);
    public static readonly Color Open = Color.FromBytes(25, 111, 181);
    public static readonly Color Completed = Color.FromBytes(0, 215, 132);
    public static readonly Color Unlockable = Color.FromBytes(215, 255, 23);
    public static readonly Color Superstar = Color.FromBytes(205, 136, 241);

    public static readonly Color Backdrop = Color.Parse("#142238");
    /// <summary>Over the menus' background match: its arena shows through, the cards stay readable.</summary>
    public static readonly Color SeeThroughBackdrop = Color.Parse("#14223859");
    public static readonly Color CardFace = Color.Parse("#22324D");
    public static readonly Color HardcoreFace = Color.Parse("#3A1C2C");
}
