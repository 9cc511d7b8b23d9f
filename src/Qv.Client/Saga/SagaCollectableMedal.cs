namespace Qv.Client.Saga;

/// <summary>The mission's medal: taking it only marks it for the collect-the-medal challenge.</summary>
public sealed class SagaCollectableMedal : SagaCollectable
{
    public override void CollectThis()
    {
        _collected = true;
        _scene?.CollectMedal();
        Object.Destroy();
    }
}
