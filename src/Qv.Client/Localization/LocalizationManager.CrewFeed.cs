using System.Globalization;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using Qv.Shared.Crew;

namespace Qv.Client.Localization;

// The crew feed's system lines.
public sealed partial class LocalizationManager
{
    // The most placeholders a feed text may use; a message short of values fills the rest empty.
    const int FeedTextPlaceholders = 10;

    /// <summary>
    /// A feed message's line: a sticker as "name: sticker"; any other kind the text of its feed row
    /// filled with the message's values: the name coloured, rarities in their colour, car ids as the
    /// car's name, anything else looked up as a key. Null (with a warning) for a kind without a row.
    /// </summary>
    public string? GetCrewFeedDescription(BaseFeedMessage feedMessage, Color playerNameColor) =>
        GetCrewFeedDescription(feedMessage, playerNameColor, RewardConfig);

    public string? GetCrewFeedDescription(BaseFeedMessage feedMessage, Color playerNameColor, SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(feedMessage);
        ArgumentNullException.ThrowIfNull(config);
        string[] parameters = feedMessage.Parameters ?? [];
        if (feedMessage.MessageType == FeedMessageType.StickerMessage)
            return (parameters.Length > 0 ? parameters[0] : "") + ": " + (parameters.Length > 1 ? parameters[1] : "");
        LogicGuildFeedInfoId? id = LogicGuildFeedInfoId.FromString(feedMessage.MessageType.ToString());
        if (id == null || !config.GuildFeedInfos.TryGetValue(id, out LogicGuildFeedInfo? row))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "GuildFeedInfo.csv doesn't contain a matching Id for {0}!", feedMessage.MessageType));
            return null;
        }
        string format = GetString(row.LocalizationKey);
        var values = new object[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            string value = parameters[i] ?? "";
            // The first value is the member's name, shown as the member wrote it: looked up as a key it came out
            // lower-cased ("Ace" as "ace") or, for a name that happens to be a key, as that key's text; tags in
            // it are text, not colours or icons.
            if (i == 0)
                values[i] = "<color=#" + Hex(playerNameColor) + ">" + RichTextEscape.Escape(value) + "</color>";
            else if (Enum.TryParse(value, ignoreCase: false, out LogicRarity rarity) && !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                values[i] = "<color=#" + Hex(HelperMethods.GetRarityColor(rarity)) + ">" + GetString(value) + "</color>";
            else if (CarRow(config, value) is { } car)
                values[i] = GetString(car.Name);
            else
                values[i] = GetString(value);
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            // Another member's client sent fewer values than the text shows: the missing ones stay empty.
            var padded = new object[Math.Max(values.Length, FeedTextPlaceholders)];
            Array.Fill(padded, "");
            values.CopyTo(padded, 0);
            try
            {
                return string.Format(CultureInfo.InvariantCulture, format, padded);
            }
            catch (FormatException)
            {
                Log.Warning("#LocalizationManager - The feed text " + row.LocalizationKey + " is no format");
                return format;
            }
        }
    }

    static LogicCarInfo? CarRow(SharedGameConfig config, string value) =>
        value.Length > 0 && LogicCarId.FromString(value) is { } id && config.CarData.TryGetValue(id, out LogicCarInfo? row) ? row : null;

    static string Hex(Color color) => string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", color.R8, color.G8, color.B8);
}
