/*
 * Decides whether data may be collected and targeted ads shown, from a removal flag on the device
 * and the ad consent in the player model. The three setters share Write, which updates a cache and
 * the settings store, but only the removal getter reads that value back. The consent and age
 * getters both ask IsConsentGiven, so setting them does not change what they return until the
 * player model does.
 */
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Storage;
using Qv.Shared.Model;

namespace Qv.Client.Services;

/// <summary>
/// The player's data-protection switches: data removal is kept on the device, consent and the age
/// answer follow the player model's ad consent (the device keys only record what was asked).
/// </summary>
public static class DataCollectionSettings
{
    public const string DataRemovalRequestedKey = "isDataRemovalRequested";
    public const string ConsentGivenKey = "isConsentGiven";
    public const string User16OrOlderKey = "isUser16orOlder";

    // Compared exactly: the stored code is the server's upper-case ISO code, with UK and EL as aliases.
    static readonly HashSet<string> s_europeanCountries = new(StringComparer.Ordinal)
    {
        "BE", "BG", "CZ", "DK", "DE", "EE", "IE", "EL", "ES", "FR", "HR", "IT", "CY", "LV", "LT", "LU", "HU", "MT", "NL", "AT",
        "PL", "PT", "RO", "SI", "SK", "FI", "SE", "UK", "IS", "LI", "NO", "CH", "GB", "IM", "GR", "AD", "ME", "BA", "AL", "MC",
        "JE", "MK", "MD", "RS", "AX", "FO", "GL", "GG", "XK",
    };

    /// <summary>
    /// Each field has three states: 0 not known yet, 1 yes, -1 no.
    /// </summary>
    sealed class Cache
    {
        public int DataRemovalRequested;
        public int ConsentGiven;
        public int User16OrOlder;
    }

    static readonly StateSlot<Cache> s_cache = new(() => new Cache());

    /// <summary>
    /// The slot holds a function, so the store is looked up on each call and not fixed when the
    /// slot is first read.
    /// </summary>
    static readonly StateSlot<Func<SettingsStore?>> s_settings = new(() => static () => GameManager.Instance?.World.GetSystem<SettingsStore>());

    /// <summary>The device settings; the running game's by default.</summary>
    public static Func<SettingsStore?> Settings
    {
        get => s_settings.Value;
        set => s_settings.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IReadOnlyCollection<string> EuropeanCountries => s_europeanCountries;

    public static bool IsDataRemovalRequested
    {
        get
        {
            Cache cache = s_cache.Value;
            // A missing key gives -1, which means not requested and is cached like a stored
            // answer, so later reads skip the store.
            if (cache.DataRemovalRequested == 0)
                cache.DataRemovalRequested = Settings() is { } store && store.HasKey(DataRemovalRequestedKey) ? store.GetInt(DataRemovalRequestedKey) : -1;
            return cache.DataRemovalRequested > 0;
        }
        set => Write(ref s_cache.Value.DataRemovalRequested, DataRemovalRequestedKey, value);
    }

    public static bool IsConsentGivenForDataCollection
    {
        get => IsConsentGiven();
        set => Write(ref s_cache.Value.ConsentGiven, ConsentGivenKey, value);
    }

    public static bool IsUser16OrOlder
    {
        get => IsConsentGiven();
        set => Write(ref s_cache.Value.User16OrOlder, User16OrOlderKey, value);
    }

    public static bool IsAllowedToCollectData => !IsDataRemovalRequested;

    /// <summary>
    /// Consent and age come from the same model value, so this is true exactly when the status is
    /// ConsentGiven and no removal was requested.
    /// </summary>
    public static bool IsAllowedToShowTargetedAds => IsConsentGivenForDataCollection && !IsDataRemovalRequested && IsUser16OrOlder;

    /// <summary>
    /// A missing store or code gives false. "DE" matches, "de" does not.
    /// </summary>
    public static bool IsUserEUCitizen()
    {
        string code = Settings()?.GetString(PlayerDataManager.CountryCodeKey) ?? "";
        return code.Length > 0 && s_europeanCountries.Contains(code);
    }

    /// <summary>
    /// Without a loaded player the answer is no consent.
    /// </summary>
    static bool IsConsentGiven() => UserStateManager.TryGetPlayer(out PlayerModel? player) && player.InApps.AdConsentStatus == LogicAdConsent.ConsentGiven;

    /// <summary>
    /// Stores no as -1 instead of removing the key, so HasKey still shows that an answer was given.
    /// Without a store only the cache changes, and the answer lasts no longer than the cache.
    /// </summary>
    static void Write(ref int cached, string key, bool value)
    {
        cached = value ? 1 : -1;
        if (Settings() is not { } store)
            return;
        store.SetInt(key, cached);
        store.Save();
    }
}
