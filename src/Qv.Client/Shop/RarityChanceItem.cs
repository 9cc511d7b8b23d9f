using System.Globalization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Shop;

/// <summary>One rarity's row of the odds: "{chance}%", hidden when that rarity cannot come.</summary>
public sealed class RarityChanceItem : Component
{
    public UIText? _chanceText;

    public void SetChance(double chance)
    {
        // NaN fails the comparison too, so it hides the row.
        bool shown = chance > 0;
        Object.SetActive(shown);
        if (shown && _chanceText is not null)
            _chanceText.Text = FormatChance(chance);
    }

    /// <summary>A percentage with no trailing zeros, in the device's number format (12.5%).</summary>
    public static string FormatChance(double chance) => chance.ToString("G", CultureInfo.CurrentCulture) + "%";
}
