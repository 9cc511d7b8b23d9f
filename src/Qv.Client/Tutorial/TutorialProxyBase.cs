using System.Numerics;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tutorial;

/// <summary>Where a tutorial arrow or text goes: an element to point at, an offset, a rotation, whether it follows.</summary>
public sealed class TutorialTarget
{
    public SceneObject? TargetElement { get; set; }

    /// <summary>Added to the anchored position after centring, in canvas units.</summary>
    public Vector2 Offset { get; set; }

    public float Rotation { get; set; }

    public bool Follow { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}

/// <summary>
/// Base of the hint proxies: a scene component that registers with its manager while enabled and places
/// arrows and floating texts over targets.
/// </summary>
public abstract class TutorialProxyBase : Component
{
    public SceneObject? _fader;
    public SceneObject? _tutorialArrowTemplate;
    public SceneObject? _tutorialTextTemplate;
    public Transform? _tutorialParent;

    protected readonly List<SceneObject> _tutorialArrows = [];
    protected readonly List<SceneObject> _tutorialTexts = [];

    public IReadOnlyList<SceneObject> TutorialArrows => _tutorialArrows;

    public IReadOnlyList<SceneObject> TutorialTexts => _tutorialTexts;

    public bool Fade
    {
        set
        {
            _fader?.SetActive(value);
            OnFade(value);
        }
    }

    protected virtual void OnFade(bool value)
    {
    }

    public abstract void Register();

    public abstract void Deregister();

    public abstract void UpdateState();

    public void InstantiateTutorialArrows(TutorialTarget[] targets)
    {
        foreach (TutorialTarget target in targets)
            InstantiateTutorialArrow(target);
    }

    public SceneObject? InstantiateTutorialArrow(TutorialTarget target)
    {
        SceneObject? arrow = Place<TutorialArrow>(_tutorialArrowTemplate, target, out _);
        if (arrow is not null)
            _tutorialArrows.Add(arrow);
        return arrow;
    }

    public SceneObject? InstantiateTutorialText(string textKey) =>
        InstantiateTutorialText(new TutorialTarget { TargetElement = _tutorialParent?.Object }, textKey);

    public SceneObject? InstantiateTutorialText(TutorialTarget target, string textKey)
    {
        SceneObject? text = Place(_tutorialTextTemplate, target, out TutorialFloatingText? element);
        if (text is null)
            return null;
        element!.SetText(LocalizationManager.Instance?.GetString(textKey) ?? textKey);
        _tutorialTexts.Add(text);
        return text;
    }

    public void ClearTutorialArrows() => Clear(_tutorialArrows);

    public void ClearTutorialTexts() => Clear(_tutorialTexts);

    protected override void OnEnable() => Register();

    protected override void OnDisable()
    {
        Deregister();
        ClearTutorialArrows();
    }

    SceneObject? Place<TElement>(SceneObject? template, TutorialTarget target, out TElement? element) where TElement : TutorialElementBase, new()
    {
        element = null;
        if (template is null)
            return null;
        target.TargetElement ??= _tutorialParent?.Object;
        SceneObject placed = template.Clone(_tutorialParent ?? Transform);
        placed.SetActive(true);
        placed.Transform.LocalScale = Vector2.One;
        placed.Transform.LocalRotation = target.Rotation;
        element = placed.GetComponent<TElement>() ?? placed.AddComponent<TElement>();
        element.SetTarget(target);
        return placed;
    }

    static void Clear(List<SceneObject> placed)
    {
        foreach (SceneObject item in placed)
        {
            if (!item.IsDestroyed)
                item.Destroy();
        }
        placed.Clear();
    }
}

/// <summary>An arrow or text of a proxy, centred on its target (and kept there when it follows).</summary>
public abstract class TutorialElementBase : Component
{
    public RectLayout? _content;

    public TutorialTarget? Target { get; private set; }

    public virtual void SetTarget(TutorialTarget target)
    {
        Target = target;
        SetContentPivot();
        CenterToTarget();
    }

    /// <summary>The target's pivot goes on the content, or on the element itself when it has no separate content.</summary>
    public void SetContentPivot()
    {
        if ((_content ?? GetComponent<RectLayout>()) is { } content && Target is not null)
            content.Pivot = Target.Pivot;
    }

    /// <summary>Moves this element onto its target's centre, then by the target's offset.</summary>
    public void CenterToTarget()
    {
        if (Target?.TargetElement?.GetComponent<RectLayout>() is not { } targetRect || GetComponent<RectLayout>() is not { } own)
            return;
        RectLayout? parent = Transform.Parent?.Object.GetComponent<RectLayout>();
        Vector2 parentCentre = parent?.Rect.Center ?? Vector2.Zero;
        own.AnchorMin = own.AnchorMax = new Vector2(0.5f, 0.5f);
        own.AnchoredPosition = targetRect.Rect.Center - parentCentre + Target.Offset;
    }

    protected override void Update()
    {
        if (Target is { Follow: true })
            CenterToTarget();
    }
}

public sealed class TutorialArrow : TutorialElementBase
{
}

/// <summary>The floating text of a proxy (not the match help text).</summary>
public sealed class TutorialFloatingText : TutorialElementBase
{
    public UIText? _text;

    public void SetText(string text)
    {
        _text ??= Object.GetComponentInChildren<UIText>();
        if (_text is not null)
            _text.Text = text;
    }
}
