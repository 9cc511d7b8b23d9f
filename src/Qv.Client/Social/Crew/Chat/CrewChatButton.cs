/*
 * Builds and fills one button that shows either a text label or a sticker picture. Create lays out
 * both parts once, then UpdateChatButtonContents stores the message and its type and switches to
 * the part that suits the type, so one button can be refilled with other contents. A tap ends in
 * OnChatButtonOnClick, which searches the parents for the chat manager and passes the stored pair
 * on.
 */
using Qv.Engine;
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>One ready-made chat item: an emoji or shout label, or a sticker; a tap hands it to the chat manager above it.</summary>
public sealed class CrewChatButton : AbstractButton
{
    /// <summary>
    /// What a tap sends, which can differ from what the button shows: the label is localized, this
    /// text is not.
    /// </summary>
    string _message = "";
    FeedMessageType _feedMSGType;
    UIRichText? _buttonLabel;
    UIImage? _buttonImage;
    UIText? _caption;

    public string Message => _message;
    public FeedMessageType MessageType => _feedMSGType;
    /// <summary>
    /// Hiding the label leaves its text in place, so the active flag is checked first and a button
    /// showing a picture reports an empty label.
    /// </summary>
    public string ShownLabel => _buttonLabel is { Object.ActiveSelf: true } label ? label.Text : "";
    public bool ShowsImage => _buttonImage is { Object.ActiveSelf: true };

    /// <summary>A button of <paramref name="size"/> under <paramref name="parent"/>; labels draw emoji from <paramref name="emoji"/>.</summary>
    public static CrewChatButton Create(SceneObject parent, Vector2 size, TextSpriteAtlas emoji, float fontSize)
    {
        SceneObject root = Node(parent, "ChatButton", new Vector2(0f, 1f), size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(root, Pill(Color.Parse("#3A4F80"), Color.Parse("#25355C"), Color.Parse("#0E1630"), 14f), Color.White, raycast: true);
        // The click handler here does nothing; the tap's work is in OnButtonOnClick.
        ClickButton(root, () => { });
        CrewChatButton chat = root.AddComponent<CrewChatButton>();
        // The inner parts are smaller than the button to leave a margin: for a size of 100 × 60
        // the label is 92 × 56 and the picture 90 × 50.
        chat._buttonLabel = RichLabel(root, "Label", "", fontSize, Color.White, size - new Vector2(8f, 4f));
        chat._buttonLabel.SpriteAtlas = emoji;
        SceneObject picture = Node(root, "Image", new Vector2(0.5f, 0.5f), size - new Vector2(10f, 10f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        chat._buttonImage = Image(picture, null, Color.White);
        // The caption is a child of the picture, so it is shown and hidden with it.
        chat._caption = Label(picture, "Caption", "", fontSize, Color.White, size - new Vector2(10f, 10f));
        picture.SetActive(false);
        return chat;
    }

    public void UpdateChatButtonContents(ChatButtonContents contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        _feedMSGType = contents.FeedMSGType;
        _message = contents.MessageParameter;
        // A type outside these four still replaces the stored message and type, but leaves the
        // label and picture as they were.
        switch (contents.FeedMSGType)
        {
            case FeedMessageType.EmojiMessage:
            case FeedMessageType.ShoutMessage:
                UpdateButtonLabel(contents.Label);
                _buttonLabel?.Object.SetActive(true);
                _buttonImage?.Object.SetActive(false);
                break;
            case FeedMessageType.StickerMessage:
            case FeedMessageType.SpecialMessage:
                UpdateButtonImage(contents.Thumb);
                _buttonImage?.Object.SetActive(true);
                _buttonLabel?.Object.SetActive(false);
                break;
        }
    }

    /// <summary>The label's localized text (a sprite tag has none and shows as it is).</summary>
    public void UpdateButtonLabel(string label)
    {
        if (_buttonLabel != null)
            _buttonLabel.Text = Text(label);
    }

    public void UpdateButtonImage(ChatSticker? thumb)
    {
        // A null thumb clears both picture and caption, so nothing stays behind from the previous
        // contents.
        if (_buttonImage != null)
            _buttonImage.Sprite = thumb?.Picture;
        SetText(_caption, thumb?.Caption ?? "");
    }

    public void UpdateButtonLabelAndImage(string label, ChatSticker? thumb)
    {
        // Changes only what is shown. The message and type a tap sends stay those of the last
        // UpdateChatButtonContents.
        UpdateButtonLabel(label);
        UpdateButtonImage(thumb);
        _buttonLabel?.Object.SetActive(true);
        _buttonImage?.Object.SetActive(true);
    }

    public override void OnButtonOnClick() => OnChatButtonOnClick();

    public void OnChatButtonOnClick()
    {
        // The manager is looked up at each tap, so the button holds no reference to it but must
        // sit somewhere below it in the scene.
        if (Object.GetComponentInParent<CrewChatManager>() is { } manager)
            manager.OnChatItemOnClick(_message, _feedMSGType);
        else
            Log.Warning("#CrewChatButton - No chat manager above " + Object.Name);
    }
}
