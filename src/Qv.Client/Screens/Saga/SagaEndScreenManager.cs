using Qv.Client.Match.EndScreen;
using Qv.Client.Screens.EndScreen;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The end-of-match flow of a saga mission over the result screen: the summary state with its tips and
/// offers (the road-trip offer of the node), the reward wheel, the free box or the rented car. The summary
/// draws nothing of its own here, so the result screen keeps its own retry and back buttons in reach; what
/// the flow opens shows above it, where the player can use it.
/// </summary>
public sealed class SagaEndScreenManager : GameStateManager
{
    // Above the result screen: under it, the wheel the flow opens would be out of reach, its title showing through the shade.
    public const int CanvasOrder = SagaMissionUI.CanvasOrder + 5;

    protected override void OnCreate()
    {
        if (_defaultState != null)
            return;
        Canvas canvas = Object.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        SceneObject summary = Fill(Object, "MatchSummary");
        SummaryGameState state = summary.AddComponent<SummaryGameState>();
        state.HideBottomNavigation();
        SummaryLinks.Build(state, summary);
        _defaultState = state;
    }
}
