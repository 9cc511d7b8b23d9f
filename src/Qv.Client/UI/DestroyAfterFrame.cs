using System.Collections;
using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>Destroys its object a number of frames after its first frame (0: on the first frame).</summary>
public sealed class DestroyAfterFrame : Component
{
    public int _frameCount = 1;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        for (int i = 0; i < _frameCount; i++)
            yield return null;
        Object.Destroy();
    }
}
