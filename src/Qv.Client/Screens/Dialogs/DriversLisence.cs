/*
 * Asks for a nickname and an age group, saves the answers and closes itself. Open builds the
 * widgets and registers the back key; each change or submit in the field runs TypingEnded, which
 * leaves its verdict in isBadWord. ImOver16 and ImUnder16 both read that flag first and stop with
 * the error text if it is set. Otherwise they record the age group, save through SaveNickname,
 * report the event and call Hide. Only the older path goes on to the consent question.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The nickname and age questions. Both age buttons wait for a nickname the word filter accepts; a player
/// of 16 or older is then asked about ads, a younger one is not.
/// </summary>
public sealed class DriversLisence : Component
{
    public const string EscapeActionId = "drivers_lisence";
    public const int SortOrder = 25050;
    /// <summary>
    /// Stored in the save's consentAsked for a player under 16, who is never sent to the consent
    /// popup from here.
    /// </summary>
    public const int UnderSixteenAnswer = 2;

    public InputField? nicknameField;
    public UIText? errorText;
    /// <summary>
    /// Starts true, so both age buttons refuse until TypingEnded has run at least once; an
    /// untouched field does not count as an accepted nickname.
    /// </summary>
    public bool isBadWord = true;
    public BadWordFilter? badWordFilter;

    static readonly Color ErrorRed = Color.Parse("#E53935");

    public static DriversLisence Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject root = world.CreateObject("Drivers Licence");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        DriversLisence popup = root.AddComponent<DriversLisence>();
        popup.Build();
        // Returning true reports the key as handled. The same id is used in OnDestroy to take the
        // action away again.
        InputManager.Require().RegisterEscapeAction(new InputAction(EscapeActionId, () => { popup.Hide(); return true; }));
        return popup;
    }

    protected override void Start()
    {
        // A filter assigned beforehand is kept; one is made here only when none is set and the
        // world has an asset store.
        if (badWordFilter == null && World.GetSystem<AssetStore>() is { } assets)
            badWordFilter = new BadWordFilter(assets);
    }

    public void TypingEnded()
    {
        // With no filter the result is false, so any text passes, an empty one included.
        isBadWord = badWordFilter?.IsBadWord(nicknameField?.Text) ?? false;
        if (isBadWord)
            ShowNicknameError();
        else if (errorText != null)
            errorText.Color = ErrorRed.WithAlpha(0f);
    }

    public void ImOver16()
    {
        if (isBadWord)
        {
            ShowNicknameError();
            return;
        }
        DataCollectionSettings.IsUser16OrOlder = true;
        // Null leaves consentAsked as it was, because the consent popup asked below is what
        // settles it for this player.
        SaveNickname(null);
        AnalyticsController.GenericAnalyticsEventV2("PlayerAge", [new("player_over_16", "true")], 1f, true);
        // Over 16 the player may choose targeted ads; the popup itself stays away outside Europe.
        ConsentPopup.Ask(World, Object.GetComponentInParent<MenuHandler>() ?? MenuHandler.Instance);
        // Hide comes last: the consent call above still reads this object's World and parents,
        // which destroying it first would put at risk.
        Hide();
    }

    public void ImUnder16()
    {
        if (isBadWord)
        {
            ShowNicknameError();
            return;
        }
        DataCollectionSettings.IsUser16OrOlder = false;
        // Unlike the older path, this writes the consent answer together with the nickname, in a
        // single save.
        SaveNickname(UnderSixteenAnswer);
        AnalyticsController.GenericAnalyticsEventV2("PlayerAge", [new("player_over_16", "false")], 0f, true);
        Hide();
    }

    public void Hide()
    {
        // The buttons and the back key all end here, so a repeated call on a destroyed object must
        // do nothing.
        if (!Object.IsDestroyed)
            Object.Destroy();
    }

    /// <summary>
    /// Unregistering here rather than in Hide also covers the object being destroyed by something
    /// else, such as its world going away.
    /// </summary>
    protected override void OnDestroy() => InputManager.Instance?.UnregisterEscapeAction(EscapeActionId);

    void SaveNickname(int? consentAsked)
    {
        PlayerDataManager? data = PlayerDataManager.Instance;
        // Without loaded player data nothing is stored, and the caller still reports the event and
        // closes.
        if (data?.PlayerData is not { } save)
            return;
        save.nickname = nicknameField?.Text ?? "";
        if (consentAsked is int answer)
            save.consentAsked = answer;
        data.SaveGame();
    }

    void ShowNicknameError()
    {
        if (errorText == null)
            return;
        errorText.Text = Text("invalid_nickname");
        errorText.Color = ErrorRed;
    }

    void Build()
    {
        SceneObject backdrop = Fill(Object, "Backdrop");
        Image(backdrop, null, Color.Black.WithAlpha(0.6f), raycast: true);
        SceneObject frame = Node(backdrop, "Frame", new Vector2(0.5f, 0.5f), new Vector2(680f, 440f));
        Image(frame, Panel(Color.Parse("#FFF8E1"), 26f, Ink), Color.White, raycast: true);
        Label(frame, "Title", Text("crashmoor_racing_lisence"), 36f, Ink, new Vector2(620f, 56f), new Vector2(0f, 170f));
        Label(frame, "Prompt", Text("drivers_lisence_prompt"), 22f, Color.Parse("#5D4037"), new Vector2(600f, 34f), new Vector2(0f, 110f));
        SceneObject field = Node(frame, "Nickname", new Vector2(0.5f, 0.5f), new Vector2(520f, 60f), new Vector2(0f, 50f));
        Image(field, Panel(Color.White, 14f, Ink, 2f), Color.White, raycast: true);
        nicknameField = field.AddComponent<InputField>();
        nicknameField.TextComponent = Label(field, "Text", "", 26f, Ink, new Vector2(500f, 54f));
        nicknameField.Placeholder = Label(field, "Placeholder", Text("drivers_lisence_nickname_hint"), 22f, Color.Parse("#90A4AE"), new Vector2(500f, 54f));
        nicknameField.CharacterLimit = 20;
        // The desktop field has no end-of-editing event: every change ends the typing so far.
        nicknameField.ValueChanged += _ => TypingEnded();
        nicknameField.Submitted += _ => TypingEnded();
        // The label carries its text from the start but is fully transparent; ShowNicknameError
        // and TypingEnded show and hide it by colour alone.
        errorText = Label(frame, "Error", Text("invalid_nickname"), 22f, ErrorRed.WithAlpha(0f), new Vector2(600f, 34f), new Vector2(0f, -10f));
        TextButton(frame, "Over16", "im_over_16", new Vector2(0.5f, 0f), new Vector2(260f, 64f), new Vector2(145f, 120f),
            Color.Parse("#A5D6A7"), Color.Parse("#43A047"), Ink, ImOver16, 24f);
        TextButton(frame, "Under16", "im_under_16", new Vector2(0.5f, 0f), new Vector2(260f, 64f), new Vector2(-145f, 120f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, ImUnder16, 24f);
        TextButton(frame, "Close", "close", new Vector2(0.5f, 0f), new Vector2(200f, 50f), new Vector2(0f, 44f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, Hide, 22f);
    }
}
