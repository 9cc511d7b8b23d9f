namespace Qv.Client.App;

/// <summary>Whether development-only controls (debug keys, test buttons) answer: on in debug builds, off in release builds.</summary>
public static class DevelopmentBuild
{
#if DEBUG
    static readonly Qv.Engine.StateSlot<bool> s_enabled = new(() => true);
#else
    static readonly Qv.Engine.StateSlot<bool> s_enabled = new(() => false);
#endif

    public static bool Enabled
    {
        get => s_enabled.Value;
        set => s_enabled.Value = value;
    }
}
