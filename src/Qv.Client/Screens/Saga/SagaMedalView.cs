/*
 * Builds one medal card in code and repaints it as the mission's state changes. Build creates the
 * nodes, fixes the medal type and title for the card's lifetime, and puts it in a blank state.
 * After that Set is the way to update it: it changes the disc colour, goal, reward and "new"
 * label, and records Earned.
 */
using System.Globalization;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Saga;

/// <summary>One medal of the mission on the HUD's cards: its goal, whether it is earned, and its reward.</summary>
public sealed class SagaMedalView : Component
{
    UIImage? _disc;
    UIText? _goal;
    UIText? _reward;
    UIText? _new;
    UIText? _name;
    PlayerSagaMapChallengeType _medal;

    public bool Earned { get; private set; }

    public PlayerSagaMapChallengeType Medal => _medal;

    /// <summary>The medal's title and goal as shown.</summary>
    public string Name => _name?.Text ?? "";

    public string Goal => _goal?.Text ?? "";

    /// <summary>
    /// Any type but the first two gets the last colour, matching the fallback of the title in
    /// Build.
    /// </summary>
    static Color MedalColour(PlayerSagaMapChallengeType medal) => medal switch
    {
        PlayerSagaMapChallengeType.ClearLevel => Color.Parse("#FFD54F"),
        PlayerSagaMapChallengeType.CrowdFavorite => Color.Parse("#F06292"),
        _ => Color.Parse("#4FC3F7"),
    };

    public static SagaMedalView Build(SceneObject parent, PlayerSagaMapChallengeType medal, Vector2 offset)
    {
        SceneObject o = Node(parent, "Medal" + medal, new Vector2(0.5f, 0.5f), new Vector2(220f, 190f), offset);
        SagaMedalView view = o.AddComponent<SagaMedalView>();
        view._medal = medal;
        SceneObject disc = Node(o, "Disc", new Vector2(0.5f, 0.5f), new Vector2(86f, 86f), new Vector2(0f, 40f));
        // The circle itself is white and Set colours it through the image, so one sprite serves
        // both the earned and the unearned look.
        view._disc = Image(disc, Sprite.Circle(0.5f, Color.White) with { OutlineWidth = 4f, Outline = Ink }, Color.White);
        // The medal goals' own titles, as the mission popup names them.
        UIText name = view._name = Label(disc, "Name", Text(medal switch
        {
            PlayerSagaMapChallengeType.ClearLevel => "win_condition",
            PlayerSagaMapChallengeType.CrowdFavorite => "crowd_favourite",
            _ => "daredevils_challenge",
        }), 16f, Ink, new Vector2(80f, 64f));
        name.WordWrap = true;
        view._goal = Label(o, "Goal", "", 20f, Color.White, new Vector2(215f, 56f), new Vector2(0f, -28f));
        view._reward = Label(o, "Reward", "", 18f, Gold, new Vector2(215f, 26f), new Vector2(0f, -72f));
        view._new = Label(o, "New", Text("saga_medal_new"), 20f, Color.Parse("#66BB6A"), new Vector2(100f, 26f), new Vector2(62f, 84f));
        // Starts the card unearned, with no goal or reward and the "new" label hidden, until the
        // caller supplies real values.
        view.Set("", false, false, 0);
        return view;
    }

    /// <summary>
    /// The reward line is emptied when the medal is earned or tokens is zero or less; 50 tokens on
    /// an unearned medal read "+50 " followed by the localized unit. The isNew flag is independent
    /// of earned.
    /// </summary>
    public void Set(string goal, bool earned, bool isNew, int tokens)
    {
        Earned = earned;
        if (_disc != null)
            _disc.Color = earned ? MedalColour(_medal) : Color.Parse("#546E7A");
        SetText(_goal, goal);
        // An earned medal pays no more, as on the popup's medal goals.
        SetText(_reward, tokens > 0 && !earned ? "+" + tokens.ToString(CultureInfo.InvariantCulture) + " " + Text("saga_pass_xp") : "");
        _new?.Object.SetActive(isNew);
    }
}
