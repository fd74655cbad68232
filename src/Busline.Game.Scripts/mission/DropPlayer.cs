/*
 * Finds its components and the "arived" object on the first frame, then waits for flag to be
 * raised and sends the walker there.
 */
using Busline.Engine;

namespace Busline.Game;

/// <summary>A walker that walks to the drop-off point once per request.</summary>
public class DropPlayer : Behaviour
{
    private NavAgent pathfinder = null!;
    private AnimationParameters anim = null!;
    public Placement target = null!;
    public bool flag;

    protected override void OnFirstFrame()
    {
        anim = Owner.GetComponent<AnimationParameters>()!;
        pathfinder = Owner.GetComponent<NavAgent>()!;
        // Stops with a clear message when the object is absent.
        target = (Runtime.FindByName("arived") ?? throw new InvalidOperationException("The scene has no active object named \"arived\"."))
            .Placement;
    }

    protected override void OnFrame()
    {
        if (!flag) return;
        // Cleared before walking, so one request sets the destination once instead of on every
        // frame.
        flag = false;
        DestinationPoints();
    }

    private void DestinationPoints()
    {
        pathfinder.SetDestination(target.Position);
        Print("arived............pasanger");
        anim.SetBool("isWalking", true);
    }
}
