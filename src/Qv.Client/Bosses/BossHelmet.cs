using Qv.Client.Car;

namespace Qv.Client.Bosses;

/// <summary>A boss's head: a kill of the head is a hit on its controller, until the boss is marked dead.</summary>
public class BossHelmet : HelmetBehavior
{
    public BossController? bossController;

    /// <summary>Set by a controller whose boss dies like a car; until then every kill is a hit.</summary>
    public bool isDead;

    protected override void Start()
    {
        base.Start();
        bossController ??= GetComponent<BossController>();
    }

    public override void KillPlayer()
    {
        if (isDead)
        {
            base.KillPlayer();
            return;
        }
        (bossController ??= GetComponent<BossController>())?.TakeHit(0f, false);
    }
}
