using System.Numerics;

namespace Busline.Engine.Tests.Navigation;

/// <summary>Asks its agent for the same destination every frame, as the passengers do, and notes the tags it walks into.</summary>
internal sealed class Seeker : Behaviour
{
    public Vector3 Target;
    public bool Seeking = true;
    public readonly List<string> Entered = new();

    protected internal override void OnFrame()
    {
        if (Seeking) Owner.GetComponent<NavAgent>()!.SetDestination(Target);
    }

    protected internal override void OnTriggerEnter(Volume other) => Entered.Add(other.Owner.Tag);
}
