/*
 * Takes the passenger of slot 2 through boarding and drop-off. Frame steps react to the bus
 * script's BusFlag and DropPointFlag together with the manager's openDoor; trigger entries record
 * the boarding and the arrival. Boarding stores this object in the bus's PassengerArray, from
 * which the drop-off later brings it back.
 */
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The boarding passenger of slot 2: walks to the bus door once boarding opens, rides hidden, and at the drop
/// walks to the drop-off point. Returned last by the drop-off, it also closes the door request.
/// </summary>
public class PassengerScript : Behaviour
{
    public NavAgent Passenger = null!;
    private AnimationParameters animator = null!;
    public SceneObject Player = null!;
    public bool arive;
    public SceneObject[] cars = Array.Empty<SceneObject>();
    private bool flag;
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
        if (bus.BusFlag && !flag && gm.openDoor)
        {
            flag = true;
            Passenger.SetDestination(bus.BusDoorOther.Placement.Position);
            animator.SetBool("isWalking", true);
            // While the bus script's triger is set, its next frame step raises BusFlag again.
            bus.BusFlag = false;
        }
        if (bus.DropPointFlag && gm.openDoor)
        {
            Boarding.AgentOf(bus.PassengerArray[2]).SetDestination(Boarding.DropOff(Runtime));
            animator.SetBool("isWalking", true);
            // Ends the drop branch for slot 1 too, which tests the same flag. Slot 2 returns 3 s
            // into the drop-off and slot 1 after 2 s, so slot 1 has had its turn by then.
            gm.openDoor = false;
        }
        if (arive && !gm.openDoor)
        {
            animator.SetBool("IsWalking", false);
            Print("iswalking = false");
        }
    }

    protected override void OnTriggerEnter(Volume other)
    {
        string tag = other.Owner.Tag;
        if (tag == Boarding.DoorTag && Boarding.MayBoard(ref boarded))
        {
            var bus = PlayerScriptVontar.instance;
            // The bus script ends the pickup when this count reaches the length of PassengerArray.
            bus.counterVariable++;
            bus.PassengerArray[2] = Owner;
            Owner.SetParent(Player, keepWorld: true);
            Owner.SetActive(false);
            Print("door....");
        }
        if (tag == Boarding.DropTag) arive = true;
    }
}
