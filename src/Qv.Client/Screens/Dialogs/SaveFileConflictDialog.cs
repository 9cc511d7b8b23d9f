/*
 * Lets the player settle a clash between two saved players by picking one of two cards.
 * SaveFileConflictDialogs.Show asks the dialog manager to open the dialog, whose Setup builds the
 * layout in code, fills a SaveFilePreview for each player, marks the recommended one and starts
 * with nothing picked. A card click goes through SetCurrentChoice, which keeps the cards, the hint
 * and the confirm button in step with _currentChoice. OnClickConfirm then hands the picked status
 * and player to the callback and closes. The previews hold display state, while the dialog owns
 * the choice.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// A social login found that its account already belongs to another player: one card per player,
/// the recommended one marked, and a confirm button that hands back the picked card once. The
/// player not picked is not touched: it stays on the server (and, for this device's player, its
/// credentials stay on the device).
/// </summary>
public sealed class SaveFileConflictDialog : QVDialog
{
    public const string TitleKey = "save_file_conflict_title";
    public const string DescriptionKey = "save_file_conflict_desc";
    public const string ConfirmKey = "save_file_conflict_confirm";
    public const string DeviceKey = "save_file_conflict_device";
    public const string AccountKey = "save_file_conflict_account";

    static readonly Color Gold = Color.Parse("#FFD54F");

    public SaveFilePreview? _player1Preview;
    public SaveFilePreview? _player2Preview;
    /// <summary>
    /// Shown while a card is picked; _unselectedObjects is the reverse, shown while none is.
    /// SetCurrentChoice skips null entries in both.
    /// </summary>
    public List<SceneObject> _selectedObjects = [];
    public List<SceneObject> _unselectedObjects = [];
    public Button? _confirmButton;

    Action<SaveFileConflictStatus, ConflictingPlayerInfo>? _choiceCallback;
    ConflictingPlayerInfo? _playerInfo1;
    ConflictingPlayerInfo? _playerInfo2;
    SaveFileConflictStatus _recommendedChoice;
    SaveFileConflictStatus _currentChoice;
    /// <summary>
    /// Set by OnClickConfirm and not reset, so one dialog instance hands back at most one choice.
    /// Closing by another route leaves it false.
    /// </summary>
    bool _closed;

    public SaveFileConflictStatus RecommendedChoice => _recommendedChoice;

    public SaveFileConflictStatus CurrentChoice => _currentChoice;

    public bool IsClosed => _closed;

    public void Setup(ConflictingPlayerInfo playerInfo1, ConflictingPlayerInfo playerInfo2, Action<SaveFileConflictStatus, ConflictingPlayerInfo>? choiceCallback,
        SaveFileConflictStatus recommendedChoice)
    {
        ArgumentNullException.ThrowIfNull(playerInfo1);
        ArgumentNullException.ThrowIfNull(playerInfo2);
        // Has to come first, because the preview calls below are skipped while the cards are null.
        Build();
        _playerInfo1 = playerInfo1;
        _playerInfo2 = playerInfo2;
        _choiceCallback = choiceCallback;
        _player1Preview?.Setup(playerInfo1);
        _player2Preview?.Setup(playerInfo2);
        // The order matters: SetRecommendedChoise also draws the recommended card as selected, and
        // SetCurrentChoice(None) takes that off again while the badge stays. Swapped, a
        // recommended Player2 would look picked although _currentChoice is None and the confirm
        // button is disabled.
        SetRecommendedChoise(recommendedChoice);
        SetCurrentChoice(SaveFileConflictStatus.None);
    }

    /// <summary>
    /// Leaves _currentChoice, the hint and the confirm button alone, so a caller has to follow it
    /// with SetCurrentChoice to bring the cards back in line with the real choice. None marks
    /// neither card.
    /// </summary>
    public void SetRecommendedChoise(SaveFileConflictStatus recommendedChoice)
    {
        _recommendedChoice = recommendedChoice;
        _player1Preview?.SetRecommended(recommendedChoice == SaveFileConflictStatus.Player1);
        _player2Preview?.SetRecommended(recommendedChoice == SaveFileConflictStatus.Player2);
        _player1Preview?.SetSelected(recommendedChoice == SaveFileConflictStatus.Player1);
        _player2Preview?.SetSelected(recommendedChoice == SaveFileConflictStatus.Player2);
    }

    /// <summary>
    /// Player2, for example, selects the second card, clears the first, hides the hint and enables
    /// the confirm button. None, or another value that is not one of the two players, counts as not
    /// picked: both cards are cleared, the hint returns and the button is disabled. Clicking the
    /// picked card again keeps it picked.
    /// </summary>
    public void SetCurrentChoice(SaveFileConflictStatus choice)
    {
        _currentChoice = choice;
        _player1Preview?.SetSelected(choice == SaveFileConflictStatus.Player1);
        _player2Preview?.SetSelected(choice == SaveFileConflictStatus.Player2);
        bool picked = choice is SaveFileConflictStatus.Player1 or SaveFileConflictStatus.Player2;
        foreach (SceneObject? shown in _selectedObjects)
            shown?.SetActive(picked);
        foreach (SceneObject? hidden in _unselectedObjects)
            hidden?.SetActive(!picked);
        if (_confirmButton != null)
            _confirmButton.Interactable = picked;
    }

    public void OnClickPlayer1() => SetCurrentChoice(SaveFileConflictStatus.Player1);

    public void OnClickPlayer2() => SetCurrentChoice(SaveFileConflictStatus.Player2);

    public void OnClickConfirm()
    {
        // The choice is checked here as well as through the disabled button, since this public
        // method can also be called directly.
        if (_closed || _currentChoice is not (SaveFileConflictStatus.Player1 or SaveFileConflictStatus.Player2))
            return;
        ConflictingPlayerInfo? chosen = _currentChoice == SaveFileConflictStatus.Player1 ? _playerInfo1 : _playerInfo2;
        // Set before the callback runs, so a second confirm, even one raised from inside the
        // callback, stops at the guard above.
        _closed = true;
        // chosen is null only when no Setup has stored the players; the dialog then closes without
        // calling back.
        if (chosen != null)
            _choiceCallback?.Invoke(_currentChoice, chosen);
        Close();
    }

    // The player must choose: there is nothing behind this dialog to go back to.
    public override void OnBackButtonPress()
    {
    }

    // The layout is made here rather than in the asset: two cards side by side, each filled by its preview.
    void Build()
    {
        // The first card doubles as the sign that the layout exists. Without this guard a second
        // Setup would stack another panel over the first and add another hint to the list.
        if (_player1Preview != null)
            return;
        GetComponent<RectLayout>()?.Stretch();
        SceneObject panel = World.CreateObject("Panel", Transform);
        panel.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(1060f, 640f));
        panel.AddComponent<UIImage>().Sprite = OfflineDialog.PanelSprite;

        Text(panel, "Title", TitleKey, 38f, Gold, new Vector2(0f, 272f), new Vector2(900f, 56f));
        Text(panel, "Description", DescriptionKey, 21f, Color.Parse("#CFE8FF"), new Vector2(0f, 226f), new Vector2(940f, 40f)).WordWrap = true;

        // Player 1 gets the device header and player 2 the account header, so Setup's first
        // argument has to be this device's player. The offsets are 524 apart and a card is 480
        // wide, which leaves a gap of 44.
        _player1Preview = Card(panel, "Player1Card", DeviceKey, -262f, OnClickPlayer1);
        _player2Preview = Card(panel, "Player2Card", AccountKey, 262f, OnClickPlayer2);

        SceneObject confirm = World.CreateObject("Confirm", panel.Transform);
        confirm.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0f), new Vector2(320f, 70f), new Vector2(0f, 56f));
        confirm.AddComponent<UIImage>().Sprite = OfflineDialog.ButtonSprite;
        _confirmButton = confirm.AddComponent<Button>();
        _confirmButton.Clicked += OnClickConfirm;
        Text(confirm, "Label", ConfirmKey, 28f, Color.Parse("#3E2000"), Vector2.Zero, new Vector2(300f, 60f));

        // Until a card is picked the button says what to do instead of confirming.
        SceneObject hint = World.CreateObject("PickHint", panel.Transform);
        hint.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0f), new Vector2(600f, 30f), new Vector2(0f, 12f));
        Label(hint, "save_file_conflict_pick", 18f, Color.Parse("#8FA3C7"));
        _unselectedObjects.Add(hint);
    }

    /// <summary>
    /// The button sits on the card object itself, and the preview receives the card's image so that
    /// SetSelected can swap its sprite. preview.Build has to run before the preview's Setup, which
    /// skips text fields that are still null.
    /// </summary>
    SaveFilePreview Card(SceneObject panel, string name, string headerKey, float x, Action clicked)
    {
        SceneObject card = World.CreateObject(name, panel.Transform);
        card.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(480f, 370f), new Vector2(x, 4f));
        var face = card.AddComponent<UIImage>();
        // SetSelected in SaveFilePreview repeats this colour for an unselected card and replaces
        // this sprite as soon as Setup runs, so change both together.
        face.Sprite = CardSprite(Color.Parse("#4A5A8A"));
        card.AddComponent<Button>().Clicked += clicked;
        var preview = card.AddComponent<SaveFilePreview>();
        preview.Build(headerKey, face);
        return preview;
    }

    /// <summary>
    /// The outline is part of the sprite, so a change of selection needs a new sprite;
    /// SaveFilePreview calls this for it, and the two looks differ in nothing but the outline
    /// colour.
    /// </summary>
    internal static Sprite CardSprite(Color outline) => Sprite.Rectangle(1f, 1f, Color.Parse("#2A3A6E"), 22f) with
    {
        GradientEnd = Color.Parse("#18224A"),
        OutlineWidth = 4f,
        Outline = outline,
    };

    UIText Text(SceneObject parent, string name, string key, float size, Color color, Vector2 offset, Vector2 box)
    {
        SceneObject label = World.CreateObject(name, parent.Transform);
        label.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), box, offset);
        return Label(label, key, size, color);
    }

    /// <summary>
    /// Works on an object the caller has already placed, which lets the hint use its own anchor
    /// while Text anchors its labels at the parent's centre.
    /// </summary>
    static UIText Label(SceneObject label, string key, float size, Color color)
    {
        var text = label.AddComponent<UIText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlignment.Center;
        label.AddComponent<LocalizedLabel>().SetKey(key);
        return text;
    }
}

/// <summary>One player's card: name, last update, trophies, content counts and balances.</summary>
public sealed class SaveFilePreview : Component
{
    public const string UnknownKey = "unknown";
    public const string LastUpdatedKey = "save_file_last_updated";

    // The labels of the twelve numbers, in the order of their texts.
    static readonly string[] StatKeys =
    [
        "save_file_trophies", "save_file_cars", "save_file_helmets", "save_file_arenas", "save_file_gems", "save_file_coins",
        "save_file_tokens", "save_file_bolts", "save_file_rift_bolts", "save_file_basic_tickets", "save_file_rift_tickets", "save_file_mission_keys",
    ];

    public Color _normalColor = Color.White;
    /// <summary>
    /// Colours the name and numbers of a selected card and its outline. The tick's circle takes
    /// this colour when Build runs, so a later change does not reach it.
    /// </summary>
    public Color _selectedColor = new(0.24705882f, 1f, 0.42745098f, 1f);
    public List<SceneObject> _selectedObjects = [];
    public List<SceneObject> _unselectedObjects = [];
    public List<SceneObject> _recommendedObjects = [];

    public UIText? _name;
    public UIText? _lastUpdated;
    public UIText? _trophies;
    public UIText? _cars;
    public UIText? _helmets;
    public UIText? _arenas;
    public UIText? _gems;
    public UIText? _coins;
    public UIText? _tokens;
    public UIText? _bolts;
    public UIText? _riftBolts;
    public UIText? _basicTickets;
    public UIText? _riftTickets;
    public UIText? _missionKeys;

    UIImage? _face;
    bool _selected;

    public bool IsSelected => _selected;

    public bool IsRecommended { get; private set; }

    /// <summary>
    /// _lastUpdated is not among these, so it keeps the grey that Build gives it. The list is put
    /// together at each read and therefore sees the fields Build has filled; before that its
    /// entries may be null.
    /// </summary>
    IEnumerable<UIText?> ColouredTexts => [_name, _trophies, _cars, _helmets, _arenas, _gems, _coins, _tokens, _bolts, _riftBolts, _basicTickets, _riftTickets, _missionKeys];

    public void Setup(ConflictingPlayerInfo playerInfo)
    {
        ArgumentNullException.ThrowIfNull(playerInfo);
        LocalizationManager? texts = LocalizationManager.Instance;
        // Without a localization manager the bare key is shown. The same word stands in for an
        // empty name and for a missing date.
        string unknown = texts?.GetString(UnknownKey) ?? UnknownKey;
        if (_name != null)
            _name.Text = string.IsNullOrEmpty(playerInfo.PlayerName) ? unknown : playerInfo.PlayerName;
        if (_lastUpdated != null)
        {
            // Zero or a negative time counts as no date. The cap is the last millisecond of the
            // year 9999 in UTC, the largest value FromUnixTimeMilliseconds accepts; a greater one
            // would throw and leave the card half filled.
            string date = playerInfo.LastUpdatedTime <= 0 ? unknown
                : DateTimeOffset.FromUnixTimeMilliseconds(Math.Min(playerInfo.LastUpdatedTime, 253402300799999L)).LocalDateTime.ToString("d", CultureInfo.CurrentCulture);
            string format = texts?.GetString(LastUpdatedKey) ?? "{0}";
            // A translation without {0} gets the date appended after a space. Replace, unlike
            // string.Format, does not throw on other braces in the translation.
            _lastUpdated.Text = format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", date, StringComparison.Ordinal) : format + " " + date;
        }
        // Paired with fields by index, in the order of StatKeys: index 4 is Gems, _gems and
        // "save_file_gems". A new number needs the same place in all three, and in the assignments
        // that end Build, or values land beside the wrong label.
        int[] numbers =
        [
            playerInfo.TrophyCount, playerInfo.Cars.Count, playerInfo.Helmets.Count, playerInfo.Arenas.Count, playerInfo.Gems, playerInfo.Coins,
            playerInfo.Tokens, playerInfo.Bolts, playerInfo.RiftBolts, playerInfo.BasicTickets, playerInfo.RiftTickets, playerInfo.MissionKeys,
        ];
        UIText?[] fields = [_trophies, _cars, _helmets, _arenas, _gems, _coins, _tokens, _bolts, _riftBolts, _basicTickets, _riftTickets, _missionKeys];
        for (int i = 0; i < fields.Length; i++)
        {
            if (fields[i] is { } field)
                field.Text = numbers[i].ToString(CultureInfo.InvariantCulture);
        }
        SetSelected(false);
    }

    public void SetRecommended(bool flag)
    {
        IsRecommended = flag;
        foreach (SceneObject? marker in _recommendedObjects)
            marker?.SetActive(flag);
    }

    /// <summary>
    /// Changes the card's look without telling the dialog. A pick has to go through the dialog's
    /// SetCurrentChoice, which calls this on both cards, or the picture and _currentChoice drift
    /// apart.
    /// </summary>
    public void SetSelected(bool flag)
    {
        _selected = flag;
        foreach (SceneObject? shown in _selectedObjects)
            shown?.SetActive(flag);
        foreach (SceneObject? hidden in _unselectedObjects)
            hidden?.SetActive(!flag);
        foreach (UIText? text in ColouredTexts)
        {
            if (text != null)
                text.Color = flag ? _selectedColor : _normalColor;
        }
        if (_face != null)
            _face.Sprite = SaveFileConflictDialog.CardSprite(flag ? _selectedColor : Color.Parse("#4A5A8A"));
    }

    /// <summary>Makes the card's texts: a header, the name and date, the recommended badge and two columns of numbers.</summary>
    internal void Build(string headerKey, UIImage face)
    {
        _face = face;
        SceneObject card = Object;
        Localized(card, "Header", headerKey, 20f, Color.Parse("#8FA3C7"), new Vector2(0f, 158f), new Vector2(440f, 28f), TextAlignment.Center);
        _name = Plain(card, "Name", 32f, new Vector2(0f, 122f), new Vector2(440f, 44f), TextAlignment.Center);
        _lastUpdated = Plain(card, "LastUpdated", 18f, new Vector2(0f, 90f), new Vector2(440f, 26f), TextAlignment.Center);
        _lastUpdated.Color = Color.Parse("#B0BEC5");

        SceneObject badge = World.CreateObject("Recommended", card.Transform);
        badge.AddComponent<RectLayout>().Place(new Vector2(1f, 1f), new Vector2(110f, 34f), new Vector2(-72f, 0f));
        badge.AddComponent<UIImage>().Sprite = Sprite.Capsule(1f, 1f, Color.Parse("#FFD54F")) with { GradientEnd = Color.Parse("#FB8C00") };
        Localized(badge, "Label", "save_file_conflict_recommended", 18f, Color.Parse("#3E2000"), Vector2.Zero, new Vector2(110f, 34f), TextAlignment.Center);
        // Listed here so that SetRecommended can bring it back after it is hidden below; a freshly
        // built card is neither recommended nor selected.
        _recommendedObjects.Add(badge);
        badge.SetActive(false);

        SceneObject tick = World.CreateObject("Picked", card.Transform);
        tick.AddComponent<RectLayout>().Place(new Vector2(0f, 1f), new Vector2(40f, 40f), new Vector2(34f, -30f));
        tick.AddComponent<UIImage>().Sprite = Sprite.Circle(0.5f, _selectedColor) with { OutlineWidth = 3f, Outline = Color.White };
        Plain(tick, "Mark", 26f, Vector2.Zero, new Vector2(40f, 40f), TextAlignment.Center).Text = "✓";
        _selectedObjects.Add(tick);
        tick.SetActive(false);

        UIText[] values = new UIText[StatKeys.Length];
        for (int i = 0; i < StatKeys.Length; i++)
        {
            // The first six keys fill the left column, the other six the right. Index 7,
            // "save_file_bolts", gives column 1 and row 1, so x is 112 and y is 44 - 38 = 6. A
            // thirteenth key would give column 2, which also gets x = 112, and would cover the top
            // of the right column.
            int column = i / 6, row = i % 6;
            float x = column == 0 ? -112f : 112f;
            float y = 44f - (row * 38f);
            Localized(card, StatKeys[i] + "Label", StatKeys[i], 19f, Color.Parse("#CFE8FF"), new Vector2(x - 32f, y), new Vector2(150f, 32f), TextAlignment.Left);
            values[i] = Plain(card, StatKeys[i] + "Value", 22f, new Vector2(x + 62f, y), new Vector2(80f, 32f), TextAlignment.Right);
        }
        (_trophies, _cars, _helmets, _arenas, _gems, _coins) = (values[0], values[1], values[2], values[3], values[4], values[5]);
        (_tokens, _bolts, _riftBolts, _basicTickets, _riftTickets, _missionKeys) = (values[6], values[7], values[8], values[9], values[10], values[11]);
    }

    /// <summary>
    /// Leaves the text empty for Setup or the caller to fill, and applies _normalColor as it is at
    /// that moment.
    /// </summary>
    UIText Plain(SceneObject parent, string name, float size, Vector2 offset, Vector2 box, TextAlignment alignment)
    {
        SceneObject label = World.CreateObject(name, parent.Transform);
        label.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), box, offset);
        var text = label.AddComponent<UIText>();
        text.FontSize = size;
        text.Color = _normalColor;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// Overrides the colour set by Plain. The text is not handed back, so SetSelected does not
    /// recolour it, and its words come from the key.
    /// </summary>
    void Localized(SceneObject parent, string name, string key, float size, Color color, Vector2 offset, Vector2 box, TextAlignment alignment)
    {
        UIText text = Plain(parent, name, size, offset, box, alignment);
        text.Color = color;
        text.Object.AddComponent<LocalizedLabel>().SetKey(key);
    }
}

/// <summary>Opens the save conflict dialog for the player-data manager.</summary>
public sealed class SaveFileConflictDialogs : ISaveFileConflictPresenter
{
    /// <summary>
    /// False means there is no dialog manager, so nothing opens and choice is not called. True says
    /// that the dialog was asked for, not that the player has chosen; the answer comes through
    /// choice on confirm.
    /// </summary>
    public bool Show(ConflictingPlayerInfo player1, ConflictingPlayerInfo player2, SaveFileConflictStatus recommended, Action<SaveFileConflictStatus, ConflictingPlayerInfo> choice)
    {
        if (QVDialogManager.Instance is not { } dialogs)
            return false;
        dialogs.OpenDialog(QVDialogManager.QVDialogType.SaveFileConflict, false, opened => (opened as SaveFileConflictDialog)?.Setup(player1, player2, choice, recommended));
        return true;
    }
}
