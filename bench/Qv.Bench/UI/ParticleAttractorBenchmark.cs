using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qv.Client.Composition;
using Qv.Client.UI.Particles;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Bench.UI;

/// <summary>
/// One frame of a gain effect with 1,000 live particles pulled by an attractor: the emitter's step and
/// the attractor's read, steer and write-back of every particle. The target is far and the pull slow,
/// so the particles stay in flight for the whole run.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ParticleAttractorBenchmark
{
    const int Particles = 1000;

    HeadlessHost _host = null!;
    ParticleSystem _emitter = null!;

    [Params("Sucker", "Attraction")]
    public string Attractor { get; set; } = "Sucker";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(drawing: false);
        GameAssembly.Assemble(_host.World, HeadlessGame.Bare);
        SceneObject canvas = _host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject target = _host.World.CreateObject("Counter", canvas.Transform);
        target.AddComponent<RectLayout>().Place(new Vector2(1f, 1f), new Vector2(100f, 40f));
        SceneObject o = _host.World.CreateObject("Coins", target.Transform);
        _emitter = o.AddComponent<ParticleSystem>();
        _emitter.PlayOnStart = false;
        _emitter.MaxParticles = Particles;
        _emitter.MinLifetime = _emitter.MaxLifetime = 1e6f;
        _emitter.MinSpeed = _emitter.MaxSpeed = 0f;
        if (Attractor == "Sucker")
        {
            _emitter.SimulationSpace = ParticleSpace.World;
            ParticleSucker sucker = o.AddComponent<ParticleSucker>();
            sucker._speed = 1e-3f;
            sucker._targetToCoordinates = true;
            sucker._targetCoordinates = new Vector2(1e6f, 0f);
        }
        else
        {
            ParticleAttraction attraction = o.AddComponent<ParticleAttraction>();
            attraction._speed = 1e-6f;
            attraction._maxSpeed = 1e-3f;
        }
        _host.StepFrame();
        _emitter.Emit(Particles);
        _host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _host.StepFrame();
        return _emitter.ParticleCount;
    }
}
