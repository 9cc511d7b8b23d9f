using Qv.Engine.Storage;

namespace Qv.Client.App;

/// <summary>Boolean settings kept as 1 or 0 in the settings store.</summary>
public static class PlayerPrefsHelpers
{
    public static void SetBool(this SettingsStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    public static bool GetBool(this SettingsStore store, string key, bool defaultValue = false) =>
        store.GetInt(key, defaultValue ? 1 : 0) != 0;
}
