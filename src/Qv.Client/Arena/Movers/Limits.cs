namespace Qv.Client.Arena.Movers;

/// <summary>The box an advanced elevator runs in; a pair left at 0 means no limit on that axis.</summary>
public sealed class Limits
{
    public float bottom;
    public float top;
    public float left;
    public float right;
}
