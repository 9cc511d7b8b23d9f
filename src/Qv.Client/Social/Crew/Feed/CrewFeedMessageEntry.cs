/*
 * Draws one crew feed message in a row whose scene tree Create builds once, with a separate
 * container for each kind of content. UpdateCrewFeedMessageEntry may be called repeatedly on the
 * same row: it fills the widgets for the message's type, then EnableMSGContent shows their
 * container and hides the others. The first parameter is the sender's name and the contents
 * follow, so a chat message with fewer than two parameters goes to the error view. That view is
 * switched apart from the five containers, so each update hides it first. The properties ending in
 * Shown report what is on display, largely by checking which nodes are active.
 */
using Qv.Engine;
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.Social.Crew.Chat;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Feed;

/// <summary>
/// One message of the crew feed: the sender's name and emblem, how long ago, and the message drawn
/// by its kind (a system line, an emoji, a shout or composed text, a sticker, a special banner), or
/// an error view for a chat message without its contents.
/// </summary>
public sealed class CrewFeedMessageEntry : Component
{
    /// <summary>
    /// CrewFeedDynamicList takes its row size and its scroll arithmetic from this, and the offsets
    /// in Create are laid out for it, so a change here affects both.
    /// </summary>
    public static readonly Vector2 Size = new(520f, 84f);

    /// <summary>
    /// Set only by Create; the sticker and special look-ups dereference it without a check, so a
    /// row must come from Create before it shows those kinds.
    /// </summary>
    CrewChatAssetsScriptable? _chatAssets;
    UIText? _playerName;
    /// <summary>
    /// Stays null when Create is given no emblem assets, and ShowEmblem then does nothing.
    /// </summary>
    EmblemController? _playerEmblem;
    SceneObject? _feedMSGParent;
    UIRichText? _feedMSGLabel;
    SceneObject? _emojiParent;
    UIRichText? _emojiLabel;
    SceneObject? _stringMSGParent;
    /// <summary>
    /// Shared by shouts and composed messages: a shout is escaped before it is set, while composed
    /// text keeps its mark-up.
    /// </summary>
    UIRichText? _shoutLabel;
    SceneObject? _stickerMSGParent;
    UIImage? _stickerIcon;
    UIText? _stickerCaption;
    SceneObject? _prefabMSGParent;
    /// <summary>
    /// The last special view built. Other kinds only hide its parent, so it lives on until the next
    /// special message replaces it.
    /// </summary>
    CrewChatMessage? _prefabMSG;
    SceneObject? _errorMSGParent;
    UIText? _timeLabel;
    /// <summary>
    /// Passed to the localizer for system lines, which carry the name inside their text; it matches
    /// the colour Create gives the name label.
    /// </summary>
    Color _playerNameColor = Color.Parse("#FFD54F");

    /// <summary>Now, for the time since each message; the session's clock unless a test sets it.</summary>
    public Func<MetaTime>? Now { get; set; }

    /// <summary>
    /// Set before the parameters are checked, so it also holds a message that ended in the error
    /// view; null after SetAsEmpty.
    /// </summary>
    public BaseFeedMessage? Shown { get; private set; }
    public string NameShown => _playerName is { Object.ActiveSelf: true } name ? name.Text : "";
    public string TimeShown => _timeLabel?.Text ?? "";
    public string SystemTextShown => _feedMSGParent is { ActiveSelf: true } ? _feedMSGLabel?.Text ?? "" : "";
    public string EmojiShown => _emojiParent is { ActiveSelf: true } ? _emojiLabel?.Text ?? "" : "";
    public string TextShown => _stringMSGParent is { ActiveSelf: true } ? _shoutLabel?.Text ?? "" : "";
    public ChatSticker? StickerShown { get; private set; }
    /// <summary>
    /// The parent's state is tested as well as the field, because _prefabMSG still refers to an old
    /// view while another kind is shown.
    /// </summary>
    public CrewChatMessage? SpecialShown => _prefabMSGParent is { ActiveSelf: true } ? _prefabMSG : null;
    public bool ErrorShown => _errorMSGParent is { ActiveSelf: true };
    public bool EmblemShown => _playerEmblem is { Object.ActiveSelf: true };

    /// <summary>A view of one message under <paramref name="parent"/>.</summary>
    public static CrewFeedMessageEntry Create(SceneObject parent, CrewChatAssetsScriptable assets, EmblemAssetsScriptable? emblems)
    {
        ArgumentNullException.ThrowIfNull(assets);
        SceneObject root = Node(parent, "FeedMessage", new Vector2(0f, 1f), Size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(root, Panel(Color.Parse("#22335E").WithAlpha(0.92f), 16f, Color.Parse("#3D5A99"), 2f), Color.White);
        CrewFeedMessageEntry entry = root.AddComponent<CrewFeedMessageEntry>();
        entry._chatAssets = assets;
        if (emblems != null)
        {
            EmblemController emblem = Node(root, "Emblem", new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(10f, 0f)).AddComponent<EmblemController>();
            emblem.SetEmblemAssets(emblems);
            entry._playerEmblem = emblem;
        }
        entry._playerName = Label(root, "Name", "", 18f, Color.Parse("#FFD54F"), new Vector2(300f, 24f), new Vector2(-40f, 27f));
        entry._playerName.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
        entry._timeLabel = Label(root, "Time", "", 16f, Color.Parse("#90A4AE"), new Vector2(90f, 22f), new Vector2(205f, 28f));

        // Each kind has its own container, so changing kind on a reused row only toggles nodes and
        // rebuilds nothing but the special view.
        entry._feedMSGParent = Node(root, "Basic", new Vector2(0.5f, 0.5f), new Vector2(430f, 70f), new Vector2(30f, -4f));
        entry._feedMSGLabel = RichLabel(entry._feedMSGParent, "Text", "", 20f, Color.White, new Vector2(430f, 70f));
        entry._feedMSGLabel.WordWrap = true;
        entry._emojiParent = Node(root, "Emoji", new Vector2(0.5f, 0.5f), new Vector2(430f, 52f), new Vector2(30f, -10f));
        entry._emojiLabel = RichLabel(entry._emojiParent, "Text", "", 40f, Color.White, new Vector2(430f, 52f));
        // Only this label and the shout label get the emoji atlas; the system line has none.
        entry._emojiLabel.SpriteAtlas = assets.EmojiAtlas;
        entry._stringMSGParent = Node(root, "Text", new Vector2(0.5f, 0.5f), new Vector2(430f, 52f), new Vector2(30f, -10f));
        entry._shoutLabel = RichLabel(entry._stringMSGParent, "Text", "", 22f, Color.White, new Vector2(430f, 52f));
        entry._shoutLabel.SpriteAtlas = assets.EmojiAtlas;
        entry._shoutLabel.WordWrap = true;
        entry._stickerMSGParent = Node(root, "Sticker", new Vector2(0.5f, 0.5f), new Vector2(56f, 52f), new Vector2(-150f, -10f));
        entry._stickerIcon = Image(entry._stickerMSGParent, null, Color.White);
        entry._stickerCaption = Label(entry._stickerMSGParent, "Caption", "", 22f, Color.White, new Vector2(56f, 52f));
        entry._prefabMSGParent = Node(root, "Special", new Vector2(0.5f, 0.5f), new Vector2(400f, 50f), new Vector2(30f, -13f));
        entry._errorMSGParent = Node(root, "Error", new Vector2(0.5f, 0.5f), new Vector2(430f, 44f), new Vector2(30f, -10f));
        // Localized once, when the row is built; later updates only show or hide it.
        Label(entry._errorMSGParent, "Text", Text("couldnt_load_message"), 20f, Color.Parse("#FF8A80"), new Vector2(430f, 44f));
        // EnableMSGContent does not touch the error node, so it has to be hidden separately here.
        entry._errorMSGParent.SetActive(false);
        entry.EnableMSGContent(true, false, false, false, false);
        return entry;
    }

    public void UpdateCrewFeedMessageEntry(BaseFeedMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Shown = message;
        // A pooled view may have shown a malformed message before this one.
        _errorMSGParent?.SetActive(false);
        // A null array is treated as an empty one, so the length checks below cover both cases and
        // a malformed message cannot throw here.
        string[] parameters = message.Parameters ?? [];
        // Filled for system lines too, though EnableMSGContent then hides the label.
        SetText(_playerName, parameters.Length > 0 ? parameters[0] ?? "" : "");
        ShowEmblem(message.PlayerWhoTriggeredMessage);
        // Cleared first, so only a sticker message that passes its length check leaves a value
        // here.
        StickerShown = null;
        switch (message.MessageType)
        {
            case FeedMessageType.EmojiMessage:
                // With only a name, as in ["Ann"], the length is 1 and the error view appears;
                // ["Ann", "x"] passes. The same check guards each chat kind.
                if (parameters.Length < 2) { ShowErrorMSG(); break; }
                SetText(_emojiLabel, parameters[1] ?? "");
                EnableMSGContent(false, true, false, false, false);
                break;
            case FeedMessageType.StickerMessage:
                if (parameters.Length < 2) { ShowErrorMSG(); break; }
                StickerShown = GetStickerMessage(message);
                // The icon is assigned even when the picture is null, so a reused row does not
                // keep the previous sticker's image.
                if (_stickerIcon != null)
                    _stickerIcon.Sprite = StickerShown?.Picture;
                SetText(_stickerCaption, StickerShown?.Caption ?? "");
                EnableMSGContent(false, false, false, true, false);
                break;
            case FeedMessageType.ShoutMessage:
                if (parameters.Length < 2) { ShowErrorMSG(); break; }
                // Another member's text, shown as written: it asks for no colours or icons.
                SetText(_shoutLabel, RichTextEscape.Escape(FilterShout(parameters[1] ?? "")));
                EnableMSGContent(false, false, true, false, false);
                break;
            case FeedMessageType.SpecialMessage:
                if (parameters.Length < 2) { ShowErrorMSG(); break; }
                ShowSpecialMessage(message);
                EnableMSGContent(false, false, false, false, true);
                break;
            case FeedMessageType.ComposedMessage:
                if (parameters.Length < 2) { ShowErrorMSG(); break; }
                SetText(_shoutLabel, ComposedText(parameters));
                EnableMSGContent(false, false, true, false, false);
                break;
            default:
                // Takes every type without a case above. The whole message goes to the localizer,
                // as parameter counts are not checked for system lines.
                SetText(_feedMSGLabel, LocalizationManager.Instance?.GetCrewFeedDescription(message, _playerNameColor) ?? "");
                EnableMSGContent(true, false, false, false, false);
                break;
        }
        // The clock is tried in order: the injected one, the online session's, then the device's
        // UTC time. An age of 59 seconds reads as just now and exactly 60 goes to the timer text;
        // a timestamp ahead of the clock gives a negative age and also reads as just now.
        MetaTime now = Now?.Invoke() ?? OnlineManager.Instance?.Now() ?? MetaTime.FromDateTime(DateTime.UtcNow);
        // A message of the last minute was just sent: "1分" would say it is a minute old.
        SetText(_timeLabel, now - message.Timestamp < MetaDuration.FromMinutes(1)
            ? Text("feed_just_now")
            : LocalizationManager.Instance?.GetLocalizedTimerShort(message.Timestamp, now) ?? "");
    }

    /// <summary>The composed text: each part after the name, a key localized (mark-up and empty parts as they are), each followed by one space.</summary>
    public static string ComposedText(string[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var text = new System.Text.StringBuilder();
        // Starts at 1 because index 0 is the sender's name.
        for (int i = 1; i < parameters.Length; i++)
        {
            string part = parameters[i] ?? "";
            // A '<' anywhere exempts the whole part from localization. For ["Ann", "key", "<b>",
            // ""] the result is the text of key, a space, "<b>" and two more spaces.
            text.Append(part.Length == 0 || part.Contains('<') ? part : Text(part)).Append(' ');
        }
        return text.ToString();
    }

    /// <summary>
    /// Looks the sender up in the crew's committed model. A sender who is not a member there, or a
    /// missing client or crew, hides the emblem, so a reused row does not keep the last sender's.
    /// </summary>
    void ShowEmblem(EntityId sender)
    {
        if (_playerEmblem == null)
            return;
        GuildModel? crew = UserStateManager.Instance?.GuildClient?.GuildContext?.CommittedModel;
        if (crew != null && crew.TryGetMember(sender, out GuildMember? member))
        {
            _playerEmblem.Object.SetActive(true);
            _playerEmblem.InitialiseEmblem(member.EmblemData);
        }
        else
        {
            _playerEmblem.Object.SetActive(false);
        }
    }

    /// <summary>
    /// Runs before the escaping in the shout case, so the word filter sees the text as it was
    /// written rather than its escaped form.
    /// </summary>
    string FilterShout(string text) => JadeportWords.ReplaceBadWordsAndDomains(World, text);

    void ShowSpecialMessage(BaseFeedMessage message)
    {
        CrewChatMessageTemplate template = GetPrefabMessage(message);
        // The old view is destroyed before its successor is made, otherwise special views would
        // pile up under the same parent as the row is reused.
        if (_prefabMSG != null)
        {
            _prefabMSG.DestroyCrewChatMessage();
            _prefabMSG = null;
        }
        CrewChatMessage view = template.Instantiate(_prefabMSGParent!);
        view.Initialise();
        _prefabMSG = view;
    }

    /// <summary>
    /// Borrows the system-line container for the notice, which also hides the name label through
    /// EnableMSGContent.
    /// </summary>
    public void SetAsEmpty()
    {
        Shown = null;
        _errorMSGParent?.SetActive(false);
        SetText(_feedMSGLabel, Text("no_messages"));
        SetText(_timeLabel, "");
        SetText(_playerName, "");
        _playerEmblem?.Object.SetActive(false);
        EnableMSGContent(true, false, false, false, false);
    }

    /// <summary>
    /// Passing false for the basic flag turns the name label on, so the reader still sees whose
    /// message failed to load.
    /// </summary>
    public void ShowErrorMSG()
    {
        _errorMSGParent?.SetActive(true);
        EnableMSGContent(false, false, false, false, false);
    }

    /// <summary>
    /// The flags are positional and independent; the callers here pass at most one as true, which
    /// keeps the overlapping containers from being drawn over each other.
    /// </summary>
    public void EnableMSGContent(bool basic, bool emoji, bool text, bool sticker, bool special)
    {
        // A system line names the sender in its own text.
        _playerName?.Object.SetActive(!basic);
        _feedMSGParent?.SetActive(basic);
        _emojiParent?.SetActive(emoji);
        _stringMSGParent?.SetActive(text);
        _stickerMSGParent?.SetActive(sticker);
        _prefabMSGParent?.SetActive(special);
    }

    /// <summary>
    /// Looks up the second parameter; an identifier the assets do not know gives the default
    /// sticker instead of the error view.
    /// </summary>
    public ChatSticker GetStickerMessage(BaseFeedMessage message) =>
        _chatAssets!.TryGetSticker(Parameter(message, 1), out ChatSticker sticker) ? sticker : _chatAssets.DefaultSticker;

    public CrewChatMessageTemplate GetPrefabMessage(BaseFeedMessage message) =>
        _chatAssets!.TryGetPrefabMSG(Parameter(message, 1), out CrewChatMessageTemplate template) ? template : _chatAssets.DefaultSpecialMsg;

    /// <summary>
    /// Localizes just the second parameter, without ComposedText's exemption for mark-up. Too few
    /// parameters are logged and give the same wording as the error view.
    /// </summary>
    public string GetStringMessage(BaseFeedMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if ((message.Parameters?.Length ?? 0) < 2)
        {
            Log.Error("Chat string message contents not valid! Check you have assigned correct message type and you are passing correct parameters!");
            return Text("couldnt_load_message");
        }
        return Text(message.Parameters![1] ?? "");
    }

    /// <summary>
    /// Null stands for a missing array, an index past its end and an empty slot alike.
    /// </summary>
    static string? Parameter(BaseFeedMessage message, int index) =>
        message.Parameters is { } parameters && parameters.Length > index ? parameters[index] : null;
}
