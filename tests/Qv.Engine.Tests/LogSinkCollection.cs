namespace Qv.Engine.Tests;

/// <summary>
/// Test classes that swap the process's log sink and put the old one back: run one at a time, or one
/// puts back a sink it took from the other while that one still listens.
/// </summary>
static class LogSinkCollection
{
    public const string Name = "process log sink";
}
