/*
 * Measures the car picker's list at a fixed size inside a running headless game. Setup opens the
 * picker through the menu handler, then replaces the list's contents with repeated cars; the
 * benchmarks share that list and its scroll view. Rebuild repeats only the Initialize and
 * UpdateImmediate pair, without stepping the host. The other two each step one host frame, so the
 * gap between them is the cost of scrolling.
 */
using BenchmarkDotNet.Attributes;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Screens;

namespace Qv.Bench.UI;

/// <summary>
/// The picker's rebuild of 1,000 records (their priorities, sort and rows), and one frame of the
/// picker scrolled, in the game's menu scene with an offline session.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ContentListBenchmark
{
    const int Records = 1_000;

    HeadlessGame _game = null!;
    DynamicContentItemList _list = null!;
    Qv.Engine.UI.ScrollView _scroll = null!;
    float _direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 1, drawing: false, session: true);
        HeadlessHost host = _game.Host;
        World world = host.World;
        _game.StartSession();
        world.LoadScene(MenuScene.Name);
        // The menu scene must have a current menu and no transition running before another menu is
        // opened; the wait is capped at 3000.
        host.StepUntil(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: not null }, 3000);
        AsyncMenuHandler.Instance!.OpenMenu(Qv.Shared.Config.LogicMenuType.Collection,
            new BattleModeCarSelectionPayload { itemType = ItemType.Car, allowRandom = true, player = 1 });
        host.StepUntil(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: BattleModeCarSelectionMenu }, 3000);
        var picker = (BattleModeCarSelectionMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        _list = picker._itemList!;
        _scroll = _list.Object.GetComponent<Qv.Engine.UI.ScrollView>()!;
        ContentInfoScriptable[] cars = [.. ResourceManagerMono.Instance!.CarContentInfoArray.OfType<ContentInfoScriptable>()];
        // The modulo cycles through the available cars to reach 1,000 records: with 3 cars,
        // records 0 to 4 take cars 0, 1, 2, 0, 1.
        _list.Setup([.. Enumerable.Range(0, Records).Select(i => cars[i % cars.Length])], null, null, allowRandom: true);
        _list.Initialize();
        _list.UpdateImmediate();
        // The list must hold 1,001 entries, one more than the records passed in with allowRandom
        // on; any other size stops the run before it is measured.
        if (_list.Items.Count != Records + 1)
            throw new InvalidOperationException("#ContentListBenchmark - The list holds " + _list.Items.Count + " entries");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public int Rebuild()
    {
        _list.Initialize();
        _list.UpdateImmediate();
        return _list.Items.Count;
    }

    /// <summary>The same frame without scrolling: what the rest of the menu scene costs.</summary>
    [Benchmark]
    public void StillFrame() => _game.Host.StepFrame();

    [Benchmark]
    public void ScrolledFrame()
    {
        // The direction flips only near the ends and holds in between, so successive calls sweep
        // back and forth instead of resting against one end.
        if (_scroll.VerticalNormalizedPosition <= 0.02f)
            _direction = 1f;
        else if (_scroll.VerticalNormalizedPosition >= 0.98f)
            _direction = -1f;
        _scroll.Offset += new System.Numerics.Vector2(0f, 37f * _direction);
        _game.Host.StepFrame();
    }
}
