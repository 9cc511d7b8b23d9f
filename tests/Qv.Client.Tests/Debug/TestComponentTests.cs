/*
 * Tests three unrelated developer components on a fresh headless game: the flip helper, the splash
 * warnings and the match overrides. The constructor switches DevelopmentBuild on before each test,
 * as xUnit makes a new instance per test, and Dispose ends the host that holds the switch.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Debug;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Debug;

/// <summary>The small developer components: the mirror test, the splash block's warnings and the match overrides' tables.</summary>
public sealed class TestComponentTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    // The developer components remove themselves in a release build: this game is a developer's,
    // whatever build the tests were compiled in. The switch lives in the host's own game state.
    public TestComponentTests() => DevelopmentBuild.Enabled = true;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_mirrored_sprite_comes_back_on_the_second_flip_but_stays_mirrored()
    {
        SceneObject actor = _host.World.CreateObject("Actor");
        actor.Transform.Position = new Vector2(3f, 2f);
        actor.Transform.Rotation = 30f;
        SpriteRenderer sprite = actor.AddComponent<SpriteRenderer>();

        MirrorPolyGonColliderTest.Flip(actor);
        Assert.Equal(new Vector2(-3f, 2f), actor.Transform.Position);
        Assert.Equal(-30f, actor.Transform.Rotation, 3);
        // Flip negates the x position and the rotation but sets FlipX to true instead of toggling
        // it, so a second call undoes the first two and leaves the sprite mirrored.
        Assert.True(sprite.FlipX);
        MirrorPolyGonColliderTest.Flip(actor);
        Assert.Equal(new Vector2(3f, 2f), actor.Transform.Position);
        Assert.Equal(30f, actor.Transform.Rotation, 3);
        Assert.True(sprite.FlipX);
    }

    [Fact]
    public void Both_mismatch_warnings_show_once_each_as_three_lines()
    {
        SceneObject canvas = _host.World.CreateObject("Canvas");
        canvas.AddComponent<Qv.Engine.UI.Canvas>();
        DebugSplashInfo info = DebugSplashInfo.Build(canvas);
        ClientGlobal.CommitIdMismatch = true;
        ClientGlobal.VersionMismatch = true;
        // The flags are set after Build, so the warnings have to be picked up while frames run;
        // several frames also show that a warning is not added again.
        _host.StepFrames(3);

        Assert.Equal("Commit id mismatch with server!\nCheck that you have newest version!\nProtocol mismatch with server!", info.error!.Text);
        Assert.True(info.error.Object.ActiveSelf);
        Assert.Equal("Server: offline", info.server!.Text);
    }

    [Fact]
    public void Damage_and_health_tables_clamp_the_level_and_boost_by_the_base_rarity()
    {
        MatchDebugSettings settings = SingletonBase<MatchDebugSettings>.Ensure(_host.World.ActiveScene);
        settings._carDamage = [10, 20, 40];
        settings._carHealth = [100];
        // The level is an index held within the table: 9 reads the last value, 40, and -2 the
        // first, 10. Rarity then multiplies: EventRare at level 1 gives 20 times 1.5, IAP doubles
        // 100 to 200, while Common and Boss leave the value as it is.
        Assert.Equal(40f, settings.CarDamage(Rarity.Common, 9));
        Assert.Equal(10f, settings.CarDamage(Rarity.Common, -2));
        Assert.Equal(30f, settings.CarDamage(Rarity.EventRare, 1));
        Assert.Equal(200f, settings.CarHealth(Rarity.IAP, 0));
        Assert.Equal(100f, settings.CarHealth(Rarity.Boss, 0));

        // A single empty slot is widened to three, and an empty slot reads as -1.
        settings._playerTeam = [null];
        settings.ValidateSizes();
        Assert.Equal([-1, -1, -1], MatchDebugSettings.PlayerTeam);
        MatchDebugSettings.DebugGodMode = true;
        Assert.True(MatchDebugSettings.DebugGodMode);
    }
}
