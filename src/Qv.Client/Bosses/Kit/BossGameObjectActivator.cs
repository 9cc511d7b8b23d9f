/*
 * Shows the listed objects for a timed run, or hides them on Deactivate, with an optional sprite
 * fade before hiding. The timed run fades only the sprite on each object itself, through
 * FadeSprites, while Deactivate goes through FadeChildren and reaches the sprites below as well.
 * Both start one Fade per sprite and hide the objects only after _fadeDuration, since hiding at
 * once would cut the fade off.
 */
using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Shows a set of objects for a while, optionally fading their sprites out before hiding them.</summary>
public sealed class BossGameObjectActivator : BossComponent
{
    public SceneObject[] objectsToActivate = [];
    public bool _fadeSprites;
    public float _fadeDuration = 0.33f;
    public bool _fadeChildrenOnDeactive;

    public void ActivateObjects(bool value)
    {
        foreach (SceneObject? o in objectsToActivate)
        {
            if (o is not { IsDestroyed: false })
                continue;
            // A fade leaves the sprite at alpha 0, so without this reset the object would come
            // back invisible.
            if (value && o.GetComponent<SpriteRenderer>() is { } sprite)
                sprite.Color = Color.White;
            o.SetActive(value);
        }
    }

    public void DisableObjects() => ActivateObjects(false);

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        float length = TakeOverride(overrideDuration);
        ActivateObjects(true);
        yield return Wait.Seconds(length);
        if (_fadeSprites)
        {
            FadeSprites();
            // The fade comes on top of the run's length: 3 s shown with the default fade makes
            // 3.33 s until hidden.
            yield return Wait.Seconds(_fadeDuration);
        }
        ActivateObjects(false);
    }

    public override void Deactivate()
    {
        base.Deactivate();
        // Both flags are needed for the fade; with either one off the objects vanish at once.
        if (_fadeChildrenOnDeactive && _fadeSprites)
        {
            FadeChildren();
            CallLater(DisableObjects, _fadeDuration);
        }
        else
            DisableObjects();
    }

    /// <summary>Fades the sprite on each object itself.</summary>
    public void FadeSprites()
    {
        foreach (SceneObject? o in objectsToActivate)
        {
            if (o is { IsDestroyed: false } && o.GetComponent<SpriteRenderer>() is { } sprite && Object.ActiveInHierarchy)
                StartRoutine(Fade(sprite));
        }
    }

    /// <summary>Fades every sprite on each object and below it.</summary>
    public void FadeChildren()
    {
        var sprites = new List<SpriteRenderer>();
        foreach (SceneObject? o in objectsToActivate)
        {
            if (o is not { IsDestroyed: false })
                continue;
            sprites.Clear();
            o.GetComponentsInChildren(sprites);
            foreach (SpriteRenderer sprite in sprites)
            {
                if (Object.ActiveInHierarchy)
                    StartRoutine(Fade(sprite));
            }
        }
    }

    IEnumerator Fade(SpriteRenderer sprite)
    {
        // Starts from full white whatever the sprite's colour was, so a tint is lost at the first
        // step. At 0.33 s and frames of 0.033 s, alpha drops by 0.1 a frame.
        float alpha = 1f;
        while (alpha > 0f)
        {
            alpha -= Clock.DeltaTime / Math.Max(_fadeDuration, 0.0001f);
            if (!sprite.IsDestroyed)
                sprite.Color = Color.White.WithAlpha(Math.Max(alpha, 0f));
            yield return null;
        }
    }
}
