using Qv.Engine.Time;

namespace Qv.Client.Match;

/// <summary>A named camera shake; callers ask for "gentle" and "sharp".</summary>
public sealed class ShakePreset
{
    public string name = "";

    // The field keeps the spelling its callers and templates use.
    public float strentgh = 4f;
    public float speed = 66f;
    public float length = 0.5f;
    public Curve? curve;
}
