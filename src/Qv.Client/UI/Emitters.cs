using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>Emitters started from animation events and effect components.</summary>
static class Emitters
{
    /// <summary>Starts the emitter and every emitter below it.</summary>
    public static void PlayWithChildren(ParticleSystem emitter)
    {
        emitter.Play();
        for (int i = 0; i < emitter.Transform.ChildCount; i++)
        {
            foreach (ParticleSystem child in Below(emitter.Transform.GetChild(i)))
                child.Play();
        }
    }

    static IEnumerable<ParticleSystem> Below(Transform node)
    {
        if (node.Object.GetComponent<ParticleSystem>() is { } own)
            yield return own;
        for (int i = 0; i < node.ChildCount; i++)
        {
            foreach (ParticleSystem child in Below(node.GetChild(i)))
                yield return child;
        }
    }
}
