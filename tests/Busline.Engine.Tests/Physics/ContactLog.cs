/*
 * Keeps what the physics reports to one object so that tests can count and order it after
 * stepping. Trigger calls share one list in order of arrival, first contacts go to another, and
 * the step number is read from the scene's physics at the moment of the call.
 */
namespace Busline.Engine.Tests.Physics;

/// <summary>Records every trigger and first-contact call its object gets, with the physics step it came in.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<(TriggerPhase Phase, Volume Other, int Step)> Triggers = new();
    public readonly List<Volume> Contacts = new();
    public Action<ContactLog, Volume>? OnStay;

    public int Count(TriggerPhase phase) => Triggers.Count(t => t.Phase == phase);
    public int Count(TriggerPhase phase, SceneObject other) => Triggers.Count(t => t.Phase == phase && t.Other.Owner == other);

    private int Step => Owner.Scene.Physics.StepCount;

    protected internal override void OnTriggerEnter(Volume other) => Triggers.Add((TriggerPhase.Enter, other, Step));
    protected internal override void OnTriggerLeave(Volume other) => Triggers.Add((TriggerPhase.Leave, other, Step));
    protected internal override void OnFirstContact(Volume other) => Contacts.Add(other);

    protected internal override void OnTriggerStay(Volume other)
    {
        // Recorded before the hook runs, so a hook that counts stays already sees this one.
        Triggers.Add((TriggerPhase.Stay, other, Step));
        OnStay?.Invoke(this, other);
    }
}
