using Qv.Client.Match.EndScreen;
using Qv.Client.Screens.EndScreen;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// The end-of-match flow of a saga mission behind the result screen: the summary state with its tips and
/// offers (the road-trip offer of the node). The result screen keeps its own retry and back buttons.
/// </summary>
public sealed class SagaEndScreenManager : GameStateManager
{
    public const int CanvasOrder = 90;

    protected override void OnCreate()
    {
        if (_defaultState != null)
            return;
        Canvas canvas = Object.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        SceneObject summary = Fill(Object, "MatchSummary");
        SummaryGameState state = summary.AddComponent<SummaryGameState>();
        state.HideBottomNavigation();
        _defaultState = state;
    }
}
