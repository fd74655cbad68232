using Busline.Engine;

namespace Busline.Game;

/// <summary>What the three boarding passengers share: the names the scene provides and the once-only boarding.</summary>
internal static class Boarding
{
    public const string DoorTag = "door";
    public const string DropTag = "DropDest1";
    public const string DropOffName = "arived";

    /// <summary>
    /// A passenger brought back at the drop reappears where it was hidden, inside the door volume it boarded
    /// through; boarding once per level keeps it from vanishing into the bus again.
    /// </summary>
    public static bool MayBoard(ref bool boarded)
    {
        if (boarded) return false;
        boarded = true;
        return true;
    }

    public static NavAgent AgentOf(SceneObject passenger) =>
        passenger.GetComponent<NavAgent>() ?? throw new InvalidOperationException($"{passenger.Name} has no navigation agent.");

    public static System.Numerics.Vector3 DropOff(Runtime runtime) =>
        (runtime.FindByName(DropOffName) ?? throw new InvalidOperationException("The scene has no active object named \"arived\"."))
            .Placement.Position;
}
