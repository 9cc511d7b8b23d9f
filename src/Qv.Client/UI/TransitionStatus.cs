namespace Qv.Client.UI;

/// <summary>The state of the menu handler's black overlay.</summary>
public enum TransitionStatus
{
    FirstLoad = 0,
    None = 1,
    FadeToBlack = 2,
    FadeToWhite = 3,
}
