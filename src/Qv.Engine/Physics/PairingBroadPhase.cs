using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Qv.Engine.Physics;

/// <summary>
/// Aether's own broad phase, watched where it hands out pairs whose boxes began to meet: each pair goes
/// to Aether's contact manager as usual; a contact it made is given its place in the order contacts are
/// made, and a pair with a trigger (which the manager refuses, see the world's contact filter) becomes a
/// trigger pair of ours. Aether looks for new pairs right after solving, so the first look after the
/// contact update also marks that update's end.
/// </summary>
// The interfaces are named again so that this class, not its base, answers their UpdatePairs.
internal sealed class PairingBroadPhase : DynamicTreeBroadPhase, IBroadPhase, IBroadPhase<FixtureProxy>
{
    private readonly ContactBuffer _contacts;
    private readonly TriggerOverlaps _triggers;
    private readonly ContinuousPrefilter _prefilter;
    private readonly BroadphaseDelegate _onPair;
    private BroadphaseDelegate? _engine;

    public PairingBroadPhase(ContactBuffer contacts, TriggerOverlaps triggers, ContinuousPrefilter prefilter)
    {
        _contacts = contacts;
        _triggers = triggers;
        _prefilter = prefilter;
        _onPair = OnPair;
    }

    /// <summary>Set once the world that owns this broad phase exists.</summary>
    public ContactManager? Manager { get; set; }

    // The look that closes the contact update comes right after the solve, before the continuous pass;
    // later looks in the same step follow each time of impact.
    void IBroadPhase<FixtureProxy>.UpdatePairs(BroadphaseDelegate callback)
    {
        bool solved = _contacts.ContactUpdateOver();
        if (!solved)
            _prefilter.ReleaseMoved();
        _engine = callback;
        try
        {
            base.UpdatePairs(_onPair);
        }
        finally
        {
            _engine = null;
        }
        if (solved)
            _prefilter.HoldSeparated(Manager!);
    }

    void IBroadPhase<FixtureProxy>.MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement)
    {
        if (_prefilter.InContinuousPass)
            _prefilter.OnMoved(GetProxy(proxyId).Fixture.Body);
        base.MoveProxy(proxyId, ref aabb, displacement);
    }

    private void OnPair(int proxyIdA, int proxyIdB)
    {
        ContactManager manager = Manager!;
        int before = manager.ContactCount;
        _engine!(proxyIdA, proxyIdB);
        if (manager.ContactCount != before)
        {
            // Aether puts a new contact at the head of its list.
            _contacts.OnContactMade(manager.ContactList.Next);
            return;
        }
        FixtureProxy a = GetProxy(proxyIdA), b = GetProxy(proxyIdB);
        if (a.Fixture.IsSensor || b.Fixture.IsSensor)
            _triggers.OnBroadPhasePair(a.Fixture, a.ChildIndex, b.Fixture, b.ChildIndex);
    }
}
