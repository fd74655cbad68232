/*
 * Sends a walker after the selected bus while openDoor and pcikup are both true, and hides it when
 * it enters a volume tagged "Destroy".
 */
using Busline.Engine;

namespace Busline.Game;

/// <summary>A walker that follows the selected bus's "Cube" child while the door is open in pickup mode.</summary>
public class Player : Behaviour
{
    private NavAgent pathfinder = null!;
    private AnimationParameters anim = null!;
#pragma warning disable CS0169 // part of the walker's layout, read by no step
    private int count;
#pragma warning restore CS0169

    protected override void OnFirstFrame()
    {
        anim = Owner.GetComponent<AnimationParameters>()!;
        pathfinder = Owner.GetComponent<NavAgent>()!;
    }

    protected override void OnFrame() => Run();

    private void Run()
    {
        var gm = GameManager.gm;
        if (!gm.openDoor || !gm.pcikup) return;
        var cube = gm.ForBus(gm.cars).FindChild("Cube")
            ?? throw new InvalidOperationException("The selected bus has no child named \"Cube\".");
        // Renewed every frame, so the walker keeps up with a bus that moves.
        pathfinder.SetDestination(cube.Placement.Position);
        anim.SetBool("isWalking", true);
    }

    protected override void OnTriggerEnter(Volume other)
    {
        // Once drop is set the walker stays visible, even inside such a volume.
        if (other.Owner.Tag != "Destroy" || GameManager.gm.drop) return;
        Print("destroye");
        Owner.SetActive(false);
    }
}
