/*
 * Reads the chosen calendar price from the settings holder once, at start, and passes it as
 * culture-independent digits to the label's existing key; without a label or a holder the text
 * stays untouched.
 */
using System.Globalization;
using Qv.Client.Localization;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Puts one event-calendar price into the localized label on its object.</summary>
public sealed class RemoteSettingValueInserter : Component
{
    public RemoteValue remoteValue;

    protected override void Start()
    {
        if (GetComponent<LocalizedLabel>() is not { } label || RemoteSettingsManager.Instance is not { } settings)
            return;
        string value = settings.GetValue(remoteValue).ToString(CultureInfo.InvariantCulture);
        label.SetKey(label.localizationKey, [value]);
    }
}
