/*
 * Gives the crew windows one set of colours, building blocks and text helpers, and one way to
 * reach the current crew. The builders nest: Window puts a Card on a dimmed layer, MenuButton
 * wraps Button, and Selector adds two Arrows around a value label. They return the created object
 * or component, and the caller adds its own component and decides when to show it, as
 * EditCrewEmblemForm does with Window. The class keeps no crew data: the client is read from
 * UserStateManager at each use, so a changed or missing client is noticed at the next call.
 */
using System.Globalization;
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>What the crew windows share: their look, the crew client, and the texts built from crew data.</summary>
public static class CrewUI
{
    public static readonly Color CardColor = Color.Parse("#1B2A4F");
    public static readonly Color RowColor = Color.Parse("#2B3F6E");
    public static readonly Color Accent = Color.Parse("#4FC3F7");
    public static readonly Color ErrorColor = Color.Parse("#FF8A80");
    public static readonly Color SoftText = Color.Parse("#B3E5FC");
    public static readonly Color OkColor = Color.Parse("#A5D6A7");

    /// <summary>
    /// Null while there is no UserStateManager or it has no crew client, so callers have to test
    /// it.
    /// </summary>
    public static GuildClient? Client => UserStateManager.Instance?.GuildClient;

    /// <summary>In an active crew: the crew client exists, its phase is the active one and it has the crew.</summary>
    public static bool TryGetCrew(out GuildClient client, out GuildModel crew)
    {
        // The null-forgiving marks only quiet the compiler: after a false result crew is null and
        // client may be, so use them only when the method returns true.
        client = Client!;
        crew = null!;
        // The pattern also fails for a null client, so one test covers both no client and no
        // active crew; the context is checked apart because the model is read from it.
        if (client is not { IsInActiveCrew: true } || client.GuildContext is not { } context)
            return false;
        crew = context.CommittedModel;
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the digits free of group separators and the same on each device:
    /// 12500 gives "12500".
    /// </summary>
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Ratio(12, 50) gives "12/50"; neither value is clamped or checked against the other.
    /// </summary>
    public static string Ratio(int count, int max) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, max);

    /// <summary>
    /// The localized text is the format string, so its placeholders have to match the values
    /// passed: a text with {1} but only one value throws a FormatException.
    /// </summary>
    public static string Format(string key, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, Text(key), values);

    /// <summary>"open_crew_label" or "inviteonly_crew_label", localized.</summary>
    public static string JoinTypeText(GuildJoinType type) => Text(type.ToString().ToLowerInvariant() + "_crew_label");

    /// <summary>"#" and the tag's localized name.</summary>
    public static string TagText(GuildSearchTag tag) => "#" + Text(tag.ToString().ToLowerInvariant() + "_tag");

    /// <summary>Each tag's text followed by one space, the last too; empty without tags.</summary>
    public static string TagsSpaced(IEnumerable<GuildSearchTag>? tags)
    {
        var text = new System.Text.StringBuilder();
        foreach (GuildSearchTag tag in tags ?? [])
            text.Append(TagText(tag)).Append(' ');
        // Two tags give "#a #b " with the closing space kept, so a caller can append more text
        // directly.
        return text.ToString();
    }

    /// <summary>The tags' texts on lines of their own, no break after the last.</summary>
    public static string TagsOnLines(IEnumerable<GuildSearchTag>? tags) => string.Join("\n", (tags ?? []).Select(TagText));

    /// <summary>
    /// Returns a text key, not a shown text; a role outside the three listed gives an empty key,
    /// which RoleName turns into an empty name without a lookup.
    /// </summary>
    public static string RoleKey(GuildMemberRole role) => role switch
    {
        GuildMemberRole.Leader => "leader_role",
        GuildMemberRole.MiddleTier => "deputy_role",
        GuildMemberRole.LowTier => "member_role",
        _ => "",
    };

    /// <summary>
    /// The length test keeps an empty key from reaching the localization lookup.
    /// </summary>
    public static string RoleName(GuildMemberRole role) => RoleKey(role) is { Length: > 0 } key ? Text(key) : "";

    /// <summary>Sends "crew_action" with its four keys.</summary>
    public static void SendCrewAction(string action, string crewName, string crewId, string targetUid) =>
        Services.AnalyticsController.GenericAnalyticsEventV2("crew_action",
        [
            new("action", action),
            new("crew_name", crewName),
            new("crew_id", crewId),
            new("target_uid", targetUid),
        ], 0f, true);

    /// <summary>
    /// Empty both when no player is loaded and when the player has no name, so callers never get
    /// null.
    /// </summary>
    public static string PlayerName => UserStateManager.TryGetPlayer(out var player) ? player.PlayerName ?? "" : "";

    // Building ------------------------------------------------------------------------------------

    public static SceneObject Card(SceneObject parent, string name, Vector2 size, Vector2 offset)
    {
        // Anchored at the parent's centre, so the offset is measured from there and the card keeps
        // its place when the parent changes size.
        SceneObject card = Node(parent, name, new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        Image(card, Panel(CardColor.WithAlpha(0.96f), 22f, Accent.WithAlpha(0.7f), 3f), Color.White, raycast: true);
        return card;
    }

    /// <summary>A dimmed full-screen window with a card in its middle; the card carries a <see cref="WindowController"/>.</summary>
    public static SceneObject Window(SceneObject parent, string name, Vector2 size, string titleKey, Action onClose, out SceneObject card, out UIText title)
    {
        // The dimmed layer is the parent of the card and the object returned, so switching it off
        // hides the whole window; the WindowController sits on the card and has to be fetched from
        // there.
        SceneObject dim = Fill(parent, name);
        // A modal window's fade: once it stands still, the fight behind it is kept as it stood.
        Image(dim, null, Color.Black.WithAlpha(0.6f), raycast: true).HoldsWhatIsBelow = true;
        card = Card(dim, "Window", size, Vector2.Zero);
        card.AddComponent<WindowController>();
        // The title is 260 narrower than the card, 130 on either side, which leaves room for the
        // 110 wide close button. For a card of 760 by 560 the title is 500 wide and sits 240 above
        // the middle.
        title = Label(card, "Title", Text(titleKey), 34f, Gold, new Vector2(size.X - 260f, 52f), new Vector2(0f, size.Y / 2f - 40f));
        // The button just runs onClose, so hiding the window is up to the caller's handler.
        TextButton(card, "Close", "close", new Vector2(1f, 1f), new Vector2(110f, 46f), new Vector2(-68f, -36f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, onClose, 22f);
        return dim;
    }

    /// <summary>A button that switches the lobby to another crew screen.</summary>
    public static RequestMenuButton MenuButton(SceneObject parent, string name, string key, Vector2 size, Vector2 offset, CrewMenuID toMenu, string style = "blue", float fontSize = 24f)
    {
        // The request button answers the click itself, once enabled.
        SceneObject o = Button(parent, name, key, size, offset, static () => { }, style, fontSize);
        RequestMenuButton request = o.AddComponent<RequestMenuButton>();
        request._toMenu = toMenu;
        return request;
    }

    /// <summary>
    /// The style picks the gradient and the ink. "blue" has no case of its own: it and any unknown
    /// style, such as a misspelt one, take the last case. Gold is the one style with dark ink.
    /// </summary>
    public static SceneObject Button(SceneObject parent, string name, string key, Vector2 size, Vector2 offset, Action onClick, string style = "blue", float fontSize = 24f)
    {
        (Color top, Color bottom, Color ink) = style switch
        {
            "green" => (Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White),
            "red" => (Color.Parse("#EF9A9A"), Color.Parse("#C62828"), Color.White),
            "gold" => (Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000")),
            _ => (Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White),
        };
        return TextButton(parent, name, key, new Vector2(0.5f, 0.5f), size, offset, top, bottom, ink, onClick, fontSize);
    }

    /// <summary>A white text box with a placeholder.</summary>
    public static InputField Field(SceneObject parent, string name, string placeholderKey, Vector2 size, Vector2 offset)
    {
        SceneObject box = Node(parent, name, new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        Image(box, Panel(Color.Parse("#F5F7FB"), 14f, Ink, 2f), Color.White, raycast: true);
        InputField field = box.AddComponent<InputField>();
        // Text and placeholder share the same inset, 10 at each side and 3 above and below, so
        // typed text starts where the placeholder stood.
        field.TextComponent = Label(box, "Text", "", 24f, Ink, size - new Vector2(20f, 6f));
        field.Placeholder = Label(box, "Placeholder", Text(placeholderKey), 22f, Color.Parse("#90A4AE"), size - new Vector2(20f, 6f));
        return field;
    }

    /// <summary>A masked, scrolling area of the given size; its content grows downwards from the top.</summary>
    public static SceneObject ScrollArea(SceneObject parent, string name, Vector2 size, Vector2 offset, out RectLayout content)
    {
        SceneObject view = Node(parent, name, new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        Image(view, Panel(Color.Parse("#0F1A33").WithAlpha(0.7f), 14f, Color.Clear, 0f), Color.White, raycast: true);
        // The mask goes on the view and the content is its child, so rows scrolled past the edge
        // are cut off at the view's bounds.
        view.AddComponent<RectMask>();
        SceneObject inside = view.World.CreateObject("Content", view.Transform);
        content = inside.AddComponent<RectLayout>();
        // Anchors and pivot share the top left corner, so a greater height extends the content
        // downwards while its top stays put; a centred pivot would push rows out at both ends.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        // The width is the view's, while the height starts at 0 and has to be set by whatever
        // fills the content.
        content.SizeDelta = new Vector2(size.X, 0f);
        view.AddComponent<ScrollView>().Content = content;
        return view;
    }

    /// <summary>A small emblem view.</summary>
    public static Emblems.EmblemController Emblem(SceneObject parent, string name, float size, Vector2 offset, Vector2? anchor = null)
    {
        SceneObject o = Node(parent, name, anchor ?? new Vector2(0.5f, 0.5f), new Vector2(size, size), offset, new Vector2(0.5f, 0.5f));
        Emblems.EmblemController emblem = o.AddComponent<Emblems.EmblemController>();
        // Marks the emblem as a crew's before the caller gets it, and so before it is given any
        // emblem data.
        emblem._emblemType = Emblems.EmblemType.Crew;
        return emblem;
    }

    /// <summary>A form selector's field: its value between a previous and a next arrow.</summary>
    public static T Selector<T>(SceneObject parent, string name, Vector2 offset, out UIText text) where T : Component, new()
    {
        // The arrows are 48 wide and centred 26 from the edges, so they cover 2 to 50 and 250 to
        // 298 of the 300; the 200 wide value fits exactly between them.
        SceneObject field = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(300f, 54f), offset, new Vector2(0.5f, 0.5f));
        Image(field, Panel(RowColor, 14f, Ink, 2f), Color.White);
        // The type constraint admits any component, but the switch below knows just two selector
        // kinds; another T compiles and then throws an ArgumentException at run time, after the
        // field was already created. A new kind of selector needs a case there.
        T selector = field.AddComponent<T>();
        text = Label(field, "Value", "", 24f, Color.White, new Vector2(200f, 48f));
        (Action previous, Action next) = selector switch
        {
            FormColoredTextSelectionElement c => ((Action)c.Previous, (Action)c.Next),
            FormTextSelectionElement t => (t.Previous, t.Next),
            _ => throw new ArgumentException("#CrewUI - No selector of type " + typeof(T).Name, nameof(T)),
        };
        Arrow(field, "Previous", "<", new Vector2(0f, 0.5f), new Vector2(26f, 0f), previous);
        Arrow(field, "Next", ">", new Vector2(1f, 0.5f), new Vector2(-26f, 0f), next);
        return selector;
    }

    /// <summary>
    /// The mark is written onto the finished button's label instead of being passed as a text key,
    /// so "&lt;" and "&gt;" are not looked up as translations. It relies on TextButton creating a
    /// UIText beneath it.
    /// </summary>
    internal static void Arrow(SceneObject field, string name, string mark, Vector2 anchor, Vector2 offset, Action onClick) =>
        TextButton(field, name, "", anchor, new Vector2(48f, 48f), offset, Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, onClick, 24f)
            .GetComponentInChildren<UIText>()!.Text = mark;

    /// <summary>
    /// Accepts a missing label, so callers can pass optional fields without a test of their own.
    /// </summary>
    public static void SetColor(UIText? label, Color color)
    {
        if (label != null)
            label.Color = color;
    }

    /// <summary>
    /// Null when no localization manager exists.
    /// </summary>
    internal static LocalizationManager? Texts => LocalizationManager.Instance;
}
