using System.Collections;

namespace Busline.Engine;

/// <summary>A running timed sequence: an iterator that yields waits. It ends with its object or its scene.</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Routine { get; }
    internal long QueuedFrame;
    public bool IsFinished { get; internal set; }

    /// <summary>Ends the sequence before its next step.</summary>
    public void Stop() => IsFinished = true;
}
