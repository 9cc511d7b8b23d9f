namespace Qv.ConfigBuild;

/// <summary>A build that cannot go on; the message names the sheet (and where it can, the row and column) to fix.</summary>
public sealed class ConfigBuildException(string message, Exception? inner = null) : Exception(message, inner);
