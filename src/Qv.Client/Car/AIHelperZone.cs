using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// An arena zone the computer driver heeds while its tyres are inside (trigger objects tagged
/// "AIhelper"). A zone meant only for sudden death stays off until a sudden-death object tagged
/// "helperZoneActivator" moves into it.
/// </summary>
public abstract class AIHelperZone : Component, ITriggerListener
{
    public const string ZoneTag = "AIhelper";
    public const string ActivatorTag = "helperZoneActivator";

    public bool _onlyActiveDuringSuddenDeath;
    public bool _suddenDeathCollision;

    public bool ZoneActive() => !_onlyActiveDuringSuddenDeath || _suddenDeathCollision;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(ActivatorTag))
            _suddenDeathCollision = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Object.CompareTag(ActivatorTag))
            _suddenDeathCollision = false;
    }
}
