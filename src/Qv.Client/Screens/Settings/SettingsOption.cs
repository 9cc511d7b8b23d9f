using Qv.Engine;
using Qv.Engine.Storage;

namespace Qv.Client.Screens.Settings;

/// <summary>The settings the menu switches; the gap at 2 is kept so stored and sent values stay the same.</summary>
public enum TogglableSetting
{
    MusicEnabled = 0,
    SoundEnabled = 1,
    RandomObjectsEnabled = 3,
    ConfirmUpgradeEnabled = 4,
    ChatDisabled = 5,
}

/// <summary>One on/off row of the settings menu: its device setting key, its label key and the value it had when the list was built.</summary>
public readonly record struct SettingsOption(string PLAYER_PREFS_KEY, string LOCALIZED_KEY, int SETTING_VALUE)
{
    /// <summary>The five options in the menu's order, with the value each takes when it is unset.</summary>
    public static readonly IReadOnlyList<(string Key, string Label, int Default, TogglableSetting Setting, string? Analytics)> Table =
    [
        ("MusicEnabled", "music", 1, TogglableSetting.MusicEnabled, "toggle_music"),
        ("SoundFXEnabled", "sounds", 1, TogglableSetting.SoundEnabled, "toggle_sound_effects"),
        ("RandomObjectsEnabled", "random_objects", 1, TogglableSetting.RandomObjectsEnabled, "toggle_random_objects"),
        ("ConfirmUpgradeEnabled", "always_confirm_upgrade", 1, TogglableSetting.ConfirmUpgradeEnabled, "toggle_confirm_upgrade"),
        ("ChatDisabled", "chat_disabled", 0, TogglableSetting.ChatDisabled, null),
    ];

    public bool IsOn => SETTING_VALUE == 1;

    /// <summary>The default of a key of the table: 0 for "ChatDisabled", 1 for the keys that end in Enabled.</summary>
    public static int DefaultOf(string key) => key == "ChatDisabled" ? 0 : 1;

    /// <summary>
    /// The stored value of the key, 0 or 1. A value that is not an int of 0 or 1 (a damaged or hand-edited
    /// settings file) counts as the default and is written back, so the file is whole again.
    /// </summary>
    public static int Read(SettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        int fallback = DefaultOf(key);
        if (!store.HasKey(key))
            return fallback;
        int value = store.GetInt(key, -1);
        if (value is 0 or 1)
            return value;
        Log.Warning($"#SettingsOption - Unreadable value of {key}, set back to {fallback}");
        store.SetInt(key, fallback);
        store.Save();
        return fallback;
    }

    public static SettingsOption Load(SettingsStore store, int index)
    {
        var row = Table[index];
        return new SettingsOption(row.Key, row.Label, Read(store, row.Key));
    }
}
