using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.EndScreen;

/// <summary>
/// The link buttons a summary shows under a tip, and its development button for the next flow step.
/// A tip names at most one link, so the buttons share one place above the story character's bubble.
/// </summary>
public static class SummaryLinks
{
    static readonly Vector2 ButtonSize = new(260f, 64f);

    /// <summary>Builds the links canvas of <paramref name="summary"/> under <paramref name="parent"/>, hidden.</summary>
    public static void Build(SummaryGameState summary, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(parent);
        // Bottom left of the screen is the character's; its bubble reaches about 250 up from the bottom edge.
        SceneObject links = Node(parent, "Links", new Vector2(0.5f, 0f), new Vector2(ButtonSize.X, ButtonSize.Y), new Vector2(60f, 300f), new Vector2(0.5f, 0.5f));
        summary._linksCanvas = links;
        summary._shopLinkButton = Link(links, "Shop", "shop", "#FFD54F", "#FFA000", summary.LinkToShop);
        summary._roadTripLinkButton = Link(links, "RoadTrip", "saga_roadtrip", "#FFB74D", "#EF6C00", summary.LinkToRoadTrip);
        summary._2PLinkButton = Link(links, "TwoPlayers", "local_two_player", "#81D4FA", "#0288D1", summary.LinkTwoPlayersMode);
        summary._carSelectionLinkButton = Link(links, "Collection", "sidebar_collection", "#CE93D8", "#7B1FA2", summary.LinkCarCollection);
        summary._QVTVLinkButton = Link(links, "QVTV", "sidebar_community_hub", "#80CBC4", "#00796B", summary.LinkQVTV);
        summary._playerProfileLinkButton = Link(links, "Profile", "player_profile_title", "#B0BEC5", "#546E7A", summary.LinkPlayerProfile);
        links.SetActive(false);
        summary._debugFlowStepButton = TextButton(parent, "NextFlowStep", "zv_next_flow", new Vector2(1f, 1f), new Vector2(160f, 44f), new Vector2(-100f, -40f),
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Ink, summary.DebugNextFlowStep, 18f);
        summary._debugFlowStepButton.SetActive(false);
    }

    static SceneObject Link(SceneObject links, string name, string key, string top, string bottom, Action onClick)
    {
        SceneObject button = TextButton(links, name, key, new Vector2(0.5f, 0.5f), ButtonSize, Vector2.Zero,
            Color.Parse(top), Color.Parse(bottom), Ink, onClick, 28f);
        button.SetActive(false);
        return button;
    }
}
