using System.Collections;
using System.Numerics;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// Calls beams down on the arena one after another at its x positions: each position once, in random
/// order, before any repeats, and never the same place twice running unless the draw insists.
/// </summary>
public sealed class SagaIonCannonAttack : SagaObstacleBehaviour
{
    /// <summary>The beam's template by resource path.</summary>
    public string _beamPrefab = "";
    public int _amount = 10;
    public float _timePerShot = 0.5f;
    public List<float> _positions = new();

    readonly List<float> _bag = new();
    readonly List<float> _struck = new();
    Routine? _routine;

    /// <summary>The x of every strike so far, in order.</summary>
    public IReadOnlyList<float> Struck => _struck;

    public override void Activate()
    {
        if (_positions.Count == 0)
        {
            Log.Warning("#SagaIonCannonAttack - No positions to strike");
            return;
        }
        StopRoutine(_routine);
        _routine = StartRoutine(Strike());
    }

    IEnumerator Strike()
    {
        ObjectTemplate? beam = _beamPrefab.Length > 0 ? World.GetSystem<AssetStore>()?.LoadResourceTemplate(_beamPrefab) : null;
        int left = _amount;
        _bag.Clear();
        _bag.AddRange(_positions);
        float last = -99999f;
        while (left >= 1)
        {
            if (_bag.Count == 0)
                _bag.AddRange(_positions);
            int index = GameRandom.Range(0, _bag.Count);
            if (MathF.Abs(_bag[index] - last) < 0.01f)
                index = GameRandom.Range(0, _bag.Count);
            float x = _bag[index];
            _bag.RemoveAt(index);
            last = x;
            _struck.Add(x);
            if (beam != null)
                TemplateLoader.Instantiate(beam, World, new Vector2(x, 0f), 0f, BaseScene.instance?.Level?.Transform);
            left--;
            yield return Wait.Seconds(_timePerShot);
        }
    }
}
