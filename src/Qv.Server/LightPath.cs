namespace Qv.Server;

/// <summary>
/// Threads that carry light players' work only: their turns, and the express lane's commits and
/// answers. What such a thread starts for its player (writing the reply to the socket) it may do
/// at once, instead of handing it to the shared thread pool to wait behind a flood's work there.
/// </summary>
public static class LightPath
{
    [ThreadStatic]
    private static bool t_light;

    /// <summary>Whether the calling thread is one of the light path's.</summary>
    public static bool IsCurrentThread => t_light;

    /// <summary>Marks the calling thread, for good, as one of the light path's.</summary>
    public static void MarkCurrentThread() => t_light = true;
}
