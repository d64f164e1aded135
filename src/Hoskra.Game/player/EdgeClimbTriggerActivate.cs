namespace Hoskra.Game;

/// <summary>Arms an edge-climb volume: the first thing to enter this trigger enables the box collider, for good.</summary>
public sealed class EdgeClimbTriggerActivate : Component
{
    public BoxCollider? triggerToActivate;

    public override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null) triggerToActivate.Enabled = true;
    }
}
