using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Bench.UI;

/// <summary>
/// One headless frame while the sidebar's player panel fills its battle pass bar: the fill's own
/// frame step, with the count standing still (a 3-point step over a bar) and counting every frame
/// (a 1000-point step).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SidebarPlayerBenchmark
{
    HeadlessHost _host = null!;
    SidebarPlayer _panel = null!;
    Routine? _fill;

    [Params(3, 1000)]
    public int Step { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1.0 / 60.0);
        PlayerModel player = ShippedBenchConfig.PlayerOwningEveryCar(ShippedBenchConfig.WithCars(1));
        _host.World.CreateObject("Users").AddComponent<UserStateManager>().PlayerModel = player;
        SceneObject canvas = _host.World.CreateObject("Sidebar");
        canvas.AddComponent<Canvas>();
        SceneObject node = _host.World.CreateObject("Player", canvas.Transform);
        node.AddComponent<RectLayout>().Place(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(360f, 58f));
        _panel = node.AddComponent<SidebarPlayer>();
        _host.StepSeconds(0.2);
        Restart();
        _host.StepFrames(10);
    }

    void Restart() => _fill = _panel.StartRoutine(_panel.BattlePassBarFillRoutine(0, Step, 0, Step));

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AnimatingFrame()
    {
        if (_fill is not { IsRunning: true })
            Restart();
        _host.StepFrame();
    }
}
