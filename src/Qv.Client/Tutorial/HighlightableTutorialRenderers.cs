using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// A world renderer drawn on the UI layer above the dim while highlighted; without its renderer it warns and
/// disables itself.
/// </summary>
public abstract class HighlightableTutorialRenderer<TRenderer> : HighlightableTutorialBase where TRenderer : Renderer
{
    TRenderer? _renderer;
    int _originalSortingOrder;
    string _originalSortingLayerName = SortingLayers.DefaultName;

    protected abstract string MissingRendererWarning { get; }

    protected abstract int LiftedOrder(int originalOrder);

    protected override void OnCreate()
    {
        base.OnCreate();
        _renderer = GetComponent<TRenderer>();
        if (_renderer is null)
        {
            Log.Warning(MissingRendererWarning);
            Enabled = false;
            return;
        }
        _originalSortingOrder = _renderer.SortingOrder;
        _originalSortingLayerName = _renderer.SortingLayerName;
    }

    protected override void OnHighlight(LogicTutorialStep step, int phase)
    {
        if (_renderer is null)
            return;
        _renderer.SortingLayerName = "UI";
        _renderer.SortingOrder = LiftedOrder(_originalSortingOrder);
    }

    protected override void OnUnhighlight()
    {
        if (_renderer is null)
            return;
        _renderer.SortingLayerName = _originalSortingLayerName;
        _renderer.SortingOrder = _originalSortingOrder;
    }
}

/// <summary>A world sprite lifted to the UI layer, order + 30001, while highlighted.</summary>
public sealed class HighlightableTutorialSprite : HighlightableTutorialRenderer<SpriteRenderer>
{
    protected override string MissingRendererWarning => "HighlightableTutorialSprite didn't have SpriteRenderer component! Disabling self.";

    protected override int LiftedOrder(int originalOrder) => originalOrder + HighlightableTutorialObject.LiftedOrderOffset;
}

/// <summary>A particle effect drawn on the UI layer at the highest order while highlighted.</summary>
public sealed class HighlightableTutorialParticle : HighlightableTutorialRenderer<ParticleSystem>
{
    protected override string MissingRendererWarning => "HighlightableTutorialParticle didn't have ParticleSystem component! Disabling self.";

    protected override int LiftedOrder(int originalOrder) => short.MaxValue;
}

/// <summary>A scroll area that cannot be scrolled while highlighted, so the lifted entry stays in view.</summary>
public sealed class TutorialScrollRect : HighlightableTutorialBase
{
    ScrollView? _scroll;
    bool _originalHorizontal;
    bool _originalVertical;

    public override bool CountsAsHighlighted => false;

    protected override void OnHighlight(LogicTutorialStep step, int phase)
    {
        _scroll = GetComponent<ScrollView>();
        if (_scroll is null)
            return;
        _originalHorizontal = _scroll.Horizontal;
        _originalVertical = _scroll.Vertical;
        _scroll.Horizontal = false;
        _scroll.Vertical = false;
    }

    protected override void OnUnhighlight()
    {
        if (_scroll is null)
            return;
        _scroll.Horizontal = _originalHorizontal;
        _scroll.Vertical = _originalVertical;
    }
}
