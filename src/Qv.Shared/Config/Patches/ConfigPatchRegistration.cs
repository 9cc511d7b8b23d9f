using System.Runtime.CompilerServices;
using Qv.Shared.Serialization;
using Qv.Shared.Config.Archive;

namespace Qv.Shared.Config.Patches;

internal static class ConfigPatchRegistration
{
    // The patch kinds are generic over every library and settings row, so they are registered from
    // the entry table rather than by the generator; row encoders are looked up only when used. Making
    // those generic types costs more than all other registrations together, and only patched
    // configurations need them: they wait until the registry is first asked for a type it lacks.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => MetaSerializerTypeRegistry.RegisterOnFirstMiss(RegisterPatchTypes);

    private static void RegisterPatchTypes()
    {
        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
            entry.RegisterPatchTypes();
    }
}
