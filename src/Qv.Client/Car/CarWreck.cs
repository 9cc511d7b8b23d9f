using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// A dead car's wreck: the match's explosion effect on the body, the darkened drawings, the parts
/// falling apart and fading out. The explosion is the match's, lent for the wreck and handed back
/// when the car goes.
/// </summary>
public sealed class CarWreck
{
    readonly CarBehavior _car;
    SceneObject? _deathExplosion;

    public CarWreck(CarBehavior car) => _car = car;

    /// <summary>Attaches the match's wreck effect for this car's side to the body.</summary>
    public void Explode()
    {
        if (!_car.EffectsEnabled || _car.Body is not { } body)
            return;
        _deathExplosion = _car.Match?.GetCarExplosion(_car.Player);
        if (_deathExplosion == null)
            return;
        _deathExplosion.Transform.Position = body.Transform.Position;
        _deathExplosion.Transform.SetParent(body.Transform);
    }

    /// <summary>Halves the red, green and blue of every drawing of the car, children first.</summary>
    public void Darken() => Darken(_car.Object);

    // Kept for the wreck's walks over its parts, which run once per death.
    readonly List<SpriteRenderer> _partRenderers = new();
    readonly List<Joint> _partJoints = new();

    void Darken(SceneObject part)
    {
        Transform t = part.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Darken(t.GetChild(i).Object);
        List<SpriteRenderer> renderers = _partRenderers;
        renderers.Clear();
        part.GetComponents(renderers);
        foreach (SpriteRenderer renderer in renderers)
        {
            Color c = renderer.Color;
            renderer.Color = new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A);
        }
    }

    /// <summary>The car falls apart: joints let go, parts fly up and stop colliding with anything but the ground.</summary>
    public void CutJoints()
    {
        int noCollisions = _car.World.Layers.IndexOf(CarBehavior.NoCollisionsLayer);
        Transform root = _car.Transform;
        for (int i = 0; i < root.ChildCount; i++)
            FallApart(root.GetChild(i).Object, noCollisions);
    }

    void FallApart(SceneObject part, int noCollisions)
    {
        if (!part.CompareTag(CarBehavior.KeepJointsTag))
        {
            List<Joint> joints = _partJoints;
            joints.Clear();
            part.GetComponents(joints);
            foreach (Joint joint in joints)
                joint.Enabled = false;
        }
        if (part.GetComponent<RigidBody>() is { } rigid)
            rigid.AddForce(Vector2.UnitY * rigid.Mass * GameRandom.Range(5000f, 10000f));
        if (noCollisions >= 0)
            part.Layer = noCollisions;
        part.Tag = SceneObject.Untagged;
        if (part.Name.Contains("CarExplosion", StringComparison.Ordinal))
            return;
        if (part.GetComponent<ParticleSystem>() is { IsPlaying: true } particles)
            particles.Stop();
        Transform t = part.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            FallApart(t.GetChild(i).Object, noCollisions);
    }

    /// <summary>Fades every drawing of the car out: what hangs under each part a little sooner than the part.</summary>
    public void FadeOut(float waitTime, float fadeTime)
    {
        Transform root = _car.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            // Helmets are drawn from several shapes a level further down, so the whole subtree fades.
            for (int j = 0; j < child.ChildCount; j++)
                FadeTree(child.GetChild(j), 0.9f * waitTime, 0.9f * fadeTime);
            StartFade(child.Object, waitTime, fadeTime);
        }
    }

    static void FadeTree(Transform part, float waitTime, float fadeTime)
    {
        StartFade(part.Object, waitTime, fadeTime);
        for (int i = 0; i < part.ChildCount; i++)
            FadeTree(part.GetChild(i), waitTime, fadeTime);
    }

    static void StartFade(SceneObject part, float waitTime, float fadeTime)
    {
        if (part.GetComponent<SpriteRenderer>() == null)
            return;
        SpriteRendererAlphaFade fade = part.GetComponent<SpriteRendererAlphaFade>() ?? part.AddComponent<SpriteRendererAlphaFade>();
        fade.waitTime = waitTime;
        fade.fadeTime = fadeTime;
        fade.FadeMode = SpriteRendererAlphaFade.Mode.FadeOut;
    }

    /// <summary>The car goes: the wreck effect belongs to the match's pool and is kept for the next car.</summary>
    public void ReturnExplosion()
    {
        if (_deathExplosion is { IsDestroyed: false } explosion)
        {
            explosion.SetActive(false);
            explosion.Transform.SetParent(null);
        }
    }
}
