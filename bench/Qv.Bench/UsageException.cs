namespace Qv.Bench;

/// <summary>What was wrong with a probe's command line, said in a few words; the probe's usage is added where it is reported (<see cref="Probe"/>).</summary>
sealed class UsageException(string message) : Exception(message);
