using System.Runtime.CompilerServices;
using Qv.Shared.Config.Archive;

namespace Qv.Shared.Config.Patches;

internal static class ConfigPatchRegistration
{
    // The patch kinds are generic over every library and settings row, so they are registered from
    // the entry table rather than by the generator; row encoders are looked up only when used.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
            entry.RegisterPatchTypes();
    }
}
