namespace Qv.Client.Arena.Hazards;

/// <summary>A mine that its pool hands out again: enabling it re-arms it with a full fuse, and its blast only puts it away.</summary>
public sealed class BulletMine : Mine
{
    protected override void OnEnable()
    {
        _triggered = false;
        _exploded = false;
        _fuseTimer = fuseLength;
        blinkerObj?.SetActive(false);
    }

    public override void DestroyGameObject() => Object.SetActive(false);
}
