using System.Numerics;

namespace Busline.Engine;

/// <summary>Walks its object along a planned path to a destination, on scaled time.</summary>
public sealed class NavAgent : Component
{
    public float Speed { get; set; } = 1.5f;
    /// <summary>Degrees per second the walker turns toward its motion.</summary>
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; } = 0.1f;
    public Vector3 Destination { get; private set; }
    public bool HasDestination { get; private set; }
    public bool IsStopped { get; set; }
    public Vector3 Velocity { get; internal set; }
    public float RemainingDistance => HasDestination ? Vector3.Distance(Placement.Position, Destination) : 0f;

    /// <summary>Sends the agent toward a point; asking again for the destination it already has keeps its path.</summary>
    public bool SetDestination(Vector3 point)
    {
        Destination = point;
        HasDestination = true;
        return true;
    }

    public void ResetPath() => HasDestination = false;
}
