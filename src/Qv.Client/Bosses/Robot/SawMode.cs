namespace Qv.Client.Bosses.Robot;

/// <summary>How a robot saw moves: pulled toward the player's head, or swinging left and right.</summary>
public enum SawMode
{
    tracking = 0,
    swingFreely = 1,
}
