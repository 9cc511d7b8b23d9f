using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>A world sprite lifted to the UI layer above the dim while highlighted.</summary>
public sealed class HighlightableTutorialSprite : HighlightableTutorialBase
{
    SpriteRenderer? _renderer;
    int _originalSortingOrder;
    string _originalSortingLayerName = SortingLayers.DefaultName;

    protected override void OnCreate()
    {
        base.OnCreate();
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer is null)
        {
            Log.Warning("HighlightableTutorialSprite didn't have SpriteRenderer component! Disabling self.");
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
        _renderer.SortingOrder = _originalSortingOrder + HighlightableTutorialObject.LiftedOrderOffset;
    }

    protected override void OnUnhighlight()
    {
        if (_renderer is null)
            return;
        _renderer.SortingLayerName = _originalSortingLayerName;
        _renderer.SortingOrder = _originalSortingOrder;
    }
}

/// <summary>A particle effect drawn on the UI layer at the highest order while highlighted.</summary>
public sealed class HighlightableTutorialParticle : HighlightableTutorialBase
{
    ParticleSystem? _particleSystem;
    int _originalSortingOrder;
    string _originalSortingLayerName = SortingLayers.DefaultName;

    protected override void OnCreate()
    {
        base.OnCreate();
        _particleSystem = GetComponent<ParticleSystem>();
        if (_particleSystem is null)
        {
            Log.Warning("HighlightableTutorialParticle didn't have ParticleSystem component! Disabling self.");
            Enabled = false;
            return;
        }
        _originalSortingOrder = _particleSystem.SortingOrder;
        _originalSortingLayerName = _particleSystem.SortingLayerName;
    }

    protected override void OnHighlight(LogicTutorialStep step, int phase)
    {
        if (_particleSystem is null)
            return;
        _particleSystem.SortingLayerName = "UI";
        _particleSystem.SortingOrder = short.MaxValue;
    }

    protected override void OnUnhighlight()
    {
        if (_particleSystem is null)
            return;
        _particleSystem.SortingLayerName = _originalSortingLayerName;
        _particleSystem.SortingOrder = _originalSortingOrder;
    }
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
