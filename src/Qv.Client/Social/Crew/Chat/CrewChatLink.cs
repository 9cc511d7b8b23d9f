using System.Security.Cryptography;
using System.Text;
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Crew;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>
/// The link to the crew's group on the outside group-chat service: the service's join endpoint with
/// the enciphered crew id, the crew's escaped name and the game's app id. There is no such service
/// here, so opening the chat builds the link exactly, logs it, copies it to the clipboard with a notice
/// and opens our own crew chat window in its place. The key, the endpoint and the app id are device
/// settings; the key has no built-in value, so without one no link is built.
/// </summary>
public static class CrewChatLink
{
    public const string KeySetting = "CrewChatLinkKey";
    public const string EndpointSetting = "CrewChatLinkEndpoint";
    public const string AppIdSetting = "CrewChatLinkAppId";
    public const string DefaultEndpoint = "https://groups.chat.invalid/app-group";
    public const string DefaultAppId = "qvcarbattle00001";
    const string Query = "?groupId={0}&groupName={1}&appId={2}";

    /// <summary>The link for a crew: its id text enciphered under <paramref name="key"/>, its name escaped.</summary>
    public static string BuildLink(string endpoint, string key, string appId, string crewIdText, string crewName)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        string groupId = EncryptionHelper.EncryptHex(crewIdText, key, PaddingMode.PKCS7);
        return endpoint + string.Format(System.Globalization.CultureInfo.InvariantCulture, Query, groupId, EscapeName(crewName ?? ""), appId);
    }

    /// <summary>The name's UTF-8 bytes for the query: a space as "+", letters, digits and ( ) * - . _ ~ as they are, every other byte as "%" and two lower-case hex digits.</summary>
    public static string EscapeName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var text = new StringBuilder(name.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(name))
        {
            char c = (char)b;
            if (c == ' ')
                text.Append('+');
            else if (char.IsAsciiLetterOrDigit(c) || c is '(' or ')' or '*' or '-' or '.' or '_' or '~')
                text.Append(c);
            else
                text.Append('%').Append(((int)b).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// Opens the crew's chat: builds the link from the settings and logs it, copies it with a notice,
    /// and opens the crew chat window. Nothing opens outside a crew or for an invalid crew id (logged).
    /// Returns the link, or null when none could be built.
    /// </summary>
    public static string? OpenChat(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GuildClient? client = UserStateManager.Require().GuildClient;
        if (client is not { IsInActiveCrew: true })
        {
            Log.Warning("Can't open the chat when not in guild!");
            return null;
        }
        GuildModel crew = client.GuildContext!.CommittedModel;
        if (!crew.GuildId.IsValid)
        {
            Log.Warning("GuildId is invalid, unable to open chat!");
            return null;
        }
        SettingsStore? settings = world.GetSystem<SettingsStore>();
        string key = settings?.GetString(KeySetting) ?? "";
        string? link = null;
        if (key.Length != EncryptionHelper.KeyLength || !Ascii.IsValid(key))
        {
            Log.Warning($"#CrewChatLink - No chat link key of {EncryptionHelper.KeyLength} ASCII characters in the setting {KeySetting}: no link is built");
        }
        else
        {
            string endpoint = settings!.GetString(EndpointSetting, DefaultEndpoint);
            string appId = settings.GetString(AppIdSetting, DefaultAppId);
            link = BuildLink(endpoint, key, appId, CrewIdText.Of(crew.GuildId), crew.DisplayName ?? "");
            Log.Info("OpenChat URL: " + link);
            world.GetSystem<InputSystem>()?.CopyToClipboard(link);
        }
        if (CrewChatManager.Instance is { } chat)
        {
            if (link != null)
                chat.ShowNotice("chat_link_copied");
            chat.OpenChatWindow();
        }
        return link;
    }
}
