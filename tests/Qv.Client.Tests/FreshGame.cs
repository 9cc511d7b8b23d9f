using Qv.Client.App;
using Qv.Engine.Time;
using Qv.Client.Composition;

namespace Qv.Client.Tests;

/// <summary>A bare headless host on a fresh game state, for tests that add only the few systems they need.</summary>
static class FreshGame
{
    public static HeadlessHost Host(double frameSeconds = 1.0 / 60.0, bool drawing = true)
    {
        GameAssembly.ResetState();
        return new HeadlessHost(frameSeconds, drawing);
    }
}
