/*
 * Start clones the object's first child once per shade and records each clone in layerParents,
 * whose index then sets the height at which Update holds that layer on each frame.
 */
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>A stack of five copies of the first child above it, each darker and further back, following the object: a cheap depth.</summary>
public sealed class MotorDromeSpriteEffect : Component
{
    static readonly float[] s_shades = [0.9f, 0.6f, 0.5f, 0.4f, 0.3f];

    public int _layers;
    public readonly List<Transform> layerParents = new(5);
    public float depthDim = 0.1f;

    protected override void Start()
    {
        if (Transform.ChildCount == 0)
            return;
        SceneObject original = Transform.GetChild(0).Object;
        for (int layer = 0; layer < s_shades.Length; layer++)
        {
            SceneObject copy = TemplateLoader.Clone(original, Transform);
            copy.Name = "Layer" + layer;
            copy.Transform.Position = Transform.Position + new Vector2(0f, 1f);
            var shade = new Color(s_shades[layer], s_shades[layer], s_shades[layer], 1f);
            var sprites = new List<SpriteRenderer>();
            copy.GetComponentsInChildren(sprites, true);
            foreach (SpriteRenderer sprite in sprites)
            {
                // Layer 0 keeps the original's order and layer 4 ends four below it, so the layers
                // stack in the same sequence as their shades.
                sprite.SortingOrder -= layer;
                sprite.Color = shade;
            }
            layerParents.Add(copy.Transform);
        }
    }

    protected override void Update()
    {
        // Position is reassigned from the object's own, so the stack stays vertical: layer 0 sits
        // 1 unit up and layer 4 sits 5.
        for (int i = 0; i < layerParents.Count; i++)
            layerParents[i].Position = Transform.Position + new Vector2(0f, i + 1);
    }
}
