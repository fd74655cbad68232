/*
 * Takes the passenger of slot 1 through boarding and drop-off. It waits for the bus script's flags
 * and the manager's door request, walks to the door, and on touching it registers in slot 1 and
 * rides hidden as a child of the bus. Unlike slot 2 it only reads BusFlag and openDoor, leaving
 * both for the other walkers.
 */
using Busline.Engine;

namespace Busline.Game;

/// <summary>The boarding passenger of slot 1. At the drop it sends itself to the drop-off point every frame.</summary>
public class PassengerScript1 : Behaviour
{
    public NavAgent Passenger = null!;
    private AnimationParameters animator = null!;
    private bool flag;
    public SceneObject Player = null!;
    public SceneObject[] cars = Array.Empty<SceneObject>();
    private bool boarded;

    protected override void OnCreate()
    {
        Player = cars[SceneIndex.Bus(Runtime, cars.Length)];
        Print("AwakeStart");
    }

    protected override void OnFirstFrame()
    {
        Passenger = Owner.GetComponent<NavAgent>()!;
        animator = Owner.GetComponent<AnimationParameters>()!;
    }

    protected override void OnFrame()
    {
        var bus = PlayerScriptVontar.instance;
        var gm = GameManager.gm;
        // The private flag lets the walk order go out once, aimed at where the door stands at that
        // moment.
        if (bus.BusFlag && !flag && gm.openDoor)
        {
            flag = true;
            Passenger.SetDestination(bus.BusDoorOther.Placement.Position);
            animator.SetBool("isWalking", true);
        }
        if (bus.DropPointFlag && gm.openDoor)
        {
            Boarding.AgentOf(bus.PassengerArray[1]).SetDestination(Boarding.DropOff(Runtime));
            animator.SetBool("isWalking", true);
        }
    }

    protected override void OnTriggerEnter(Volume other)
    {
        string tag = other.Owner.Tag;
        if (tag == Boarding.DoorTag && Boarding.MayBoard(ref boarded))
        {
            Print("door");
            // Parented with its world position kept, the hidden passenger travels with the bus and
            // reappears beside it at the drop.
            Owner.SetParent(Player, keepWorld: true);
            var bus = PlayerScriptVontar.instance;
            bus.counterVariable++;
            bus.PassengerArray[1] = Owner;
            Owner.SetActive(false);
        }
        if (tag == Boarding.DropTag)
        {
            animator.SetBool("IsWalking", false);
            Print("iswalkingd=faks");
        }
    }
}
