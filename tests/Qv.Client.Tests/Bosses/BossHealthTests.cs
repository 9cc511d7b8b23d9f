using Qv.Client.Bosses;
using Qv.Client.Tests.App;
using Qv.Engine.Scenes;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Bosses;

[Collection(nameof(AloneTests))]
public sealed class BossHealthTests
{
    // A boss fought outside a boss-hunt fight keeps its own health: the hunt's health stays as it was on the
    // client and on the server, and its death reports no win, so the hunt's stage does not move.
    [Fact]
    public void Outside_a_boss_hunt_fight_the_boss_keeps_its_own_health_and_its_death_wins_nothing()
    {
        using var session = new OfflineSession();
        PlayerModel model = session.Users.PlayerModel!;
        int huntHealth = model.Events.BossHuntCurrentHealth;
        int stage = model.Events.BossHuntCurrentStage;
        Assert.False(model.IsBattleActive);

        SceneObject head = session.Host.World.CreateObject("BossHead");
        BossController boss = head.AddComponent<BossController>();
        boss.Health = 2;
        session.Host.StepFrame();
        boss.TakeHit(0f, false);
        Assert.Equal(1, boss.GetHealth());
        boss.TakeHit(0f, false);
        Assert.True(session.Host.StepUntil(() => boss.MissionEnded, 120));
        session.Settle();

        Assert.Equal(0, boss.Health);
        Assert.Equal((huntHealth, stage), (model.Events.BossHuntCurrentHealth, model.Events.BossHuntCurrentStage));
        Assert.Equal((huntHealth, stage), (session.ServerModel.Events.BossHuntCurrentHealth, session.ServerModel.Events.BossHuntCurrentStage));
    }
}
