using System.Reflection;

namespace Qv.Backend.Session;

/// <summary>The source commit an assembly was built from, as its build stamped it; empty when unknown.</summary>
public static class BuildCommit
{
    public static string Of(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (AssemblyMetadataAttribute metadata in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == "CommitId" && metadata.Value is { Length: 40 } id && id.All(char.IsAsciiHexDigitLower))
                return id;
        }
        return "";
    }
}
