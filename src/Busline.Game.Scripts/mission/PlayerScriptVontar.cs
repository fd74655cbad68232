/*
 * Drives a stop from zone entry to passenger exchange. Staying in a zone schedules Text1 to Text4,
 * whose step flags make ParkingDone true; StopActions then halts the bus and triger leads to
 * Trigger at the pickup or Droping at the drop. Walkers see the result through BusFlag and
 * DropPointFlag on the static instance and report back through counterVariable and PassengerArray.
 * The frame step closes the pickup when all are aboard, and starts the drop-off and the win once
 * the door is requested at the drop.
 */
using System.Collections;
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The stop-zone script of a bus: holding the bus in the pickup or drop zone runs the parking countdown, then
/// stops the bus, switches to its camera and runs the passenger exchange; the drop-off wins the level.
/// </summary>
public class PlayerScriptVontar : Behaviour
{
    public bool BusFlag;
    /// <summary>
    /// Set by Droping and not cleared in this class; from then on openDoor alone decides whether
    /// the drop-off steps run.
    /// </summary>
    public bool DropPointFlag;
    private AnimationParameters? animator;
    public SceneObject? openDoorbtn;
    public SceneObject closeDoorbtn = null!;
#pragma warning disable CS0169 // part of the bus script's layout, read by no step
    private NavAgent? nav;
    private NavAgent[]? Passenger;
#pragma warning restore CS0169
    /// <summary>
    /// The length is the number of passengers the pickup waits for. Boarding walkers write
    /// themselves into their slots, and the drop-off reads slots 0 to 2, so three filled entries
    /// are needed.
    /// </summary>
    public SceneObject[] PassengerArray = Array.Empty<SceneObject>();
    public SceneObject? Destination;
    public SceneObject BusDoor = null!;
    /// <summary>
    /// Null until Trigger copies BusDoor into it; the boarding walkers take their target from here.
    /// </summary>
    internal SceneObject BusDoorOther = null!;
    public static PlayerScriptVontar instance = null!;
    private SceneObject? startPoint;
    public int counterVariable;
    private bool startpointflag;
    private bool parkingFlag;
    private bool a, b, c, d;
    /// <summary>
    /// Set when a stop completes. At the pickup it is cleared once everyone is aboard, which ends
    /// the raising of BusFlag.
    /// </summary>
    private bool triger;
    public SceneObject[] _pickup = Array.Empty<SceneObject>();
    public SceneObject[] _drop = Array.Empty<SceneObject>();
    public SceneObject[] _blackpickup = Array.Empty<SceneObject>();
    public SceneObject[] _blackdrop = Array.Empty<SceneObject>();
    private int l;

    // Several open-door presses, or the door flag staying set while the passengers return, must not start a
    // second drop-off or pay the win twice.
    private bool dropOffStarted;

    private const string PickupTag = "Pickup";
    private const string DropTag = "Drop";

    protected override void OnCreate()
    {
        // The first living instance keeps the place; a later one takes over only when that one is
        // gone.
        if (!Alive(instance)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        SaveData.CreateIfAbsent(Prefs, PrefKeys.Pickup);
        SaveData.CreateIfAbsent(Prefs, PrefKeys.Drop);
        SaveData.CreateIfAbsent(Prefs, PrefKeys.BPickup);
        SaveData.CreateIfAbsent(Prefs, PrefKeys.BDrop);
        // The shortest array sets the limit, so that one index fits all four: with lengths 14, 14,
        // 14 and 12, a stored level 13 becomes 0 for each of them.
        int markers = Math.Min(Math.Min(_pickup.Length, _drop.Length), Math.Min(_blackpickup.Length, _blackdrop.Length));
        l = SceneIndex.Level(Runtime, markers);
        animator = Owner.GetComponent<AnimationParameters>();
    }

    protected override void OnTriggerEnter(Volume other)
    {
        string tag = other.Owner.Tag;
        if (tag == PickupTag)
        {
            ClearSteps();
        }
        if (tag == DropTag)
        {
            // Calls still pending from before must not show a text or set a step flag during the
            // drop countdown.
            counterText();
            ClearSteps();
            Print("drop false...");
        }
    }

    protected override void OnTriggerStay(Volume other)
    {
        string tag = other.Owner.Tag;
        if (tag == PickupTag)
        {
            _pickup[l].SetActive(false);
            _blackpickup[l].SetActive(true);
            // The steps fall due 1, 2, 3 and 4 s after being scheduled, so a stop completes at a
            // stay step about 4 s after entry. The drop zone uses 1, 3, 5 and 7 s and so takes
            // about 7 s.
            Schedule(nameof(Text1), 1f);
            Schedule(nameof(Text2), 2f);
            Schedule(nameof(Text3), 3f);
            Schedule(nameof(Text4), 4f);
            if (ParkingDone)
            {
                StopActions(other.Owner);
                // The drop marker appears only after the pickup stop has been completed.
                _drop[l].SetActive(true);
                triger = true;
            }
            if (triger) Schedule(nameof(Trigger), 1f);
            startPoint = other.Owner;
        }
        if (tag == DropTag)
        {
            GameManager.gm.timerSound.SetActive(false);
            _drop[l].SetActive(false);
            _blackdrop[l].SetActive(true);
            Schedule(nameof(Text1), 1f);
            Schedule(nameof(Text2), 3f);
            Schedule(nameof(Text3), 5f);
            Schedule(nameof(Text4), 7f);
            if (ParkingDone)
            {
                StopActions(other.Owner);
                triger = true;
                Print("drop =true");
            }
            if (triger)
            {
                Schedule(nameof(Droping), 1f);
                Print("droping=true...");
            }
            Print("drop = true");
        }
    }

    protected override void OnTriggerLeave(Volume other)
    {
        string tag = other.Owner.Tag;
        if (tag == PickupTag)
        {
            _pickup[l].SetActive(true);
            _blackpickup[l].SetActive(false);
        }
        if (tag == DropTag)
        {
            _drop[l].SetActive(true);
            _blackdrop[l].SetActive(false);
        }
        // Leaving some other volume must not cancel a running countdown. Leaving a zone cancels it
        // whole, so the bus has to hold the full time again.
        if (tag != PickupTag && tag != DropTag) return;
        HideCountdown();
        CancelScheduled();
        Print("exit");
    }

    protected override void OnFrame()
    {
        var gm = GameManager.gm;
        if (triger) BusFlag = true;
        // With three slots this holds from the third boarding. startpointflag limits it to one
        // run, so the count, still full at the drop, does not clear triger there.
        if (counterVariable >= PassengerArray.Length && !startpointflag)
        {
            closeDoorbtn.SetActive(true);
            startpointflag = true;
            gm.waitngpasangerText.SetActive(false);
            triger = false;
            Print("trigger = false");
        }
        if (gm.openDoor && DropPointFlag && !dropOffStarted)
        {
            // Set before the sequence starts, because openDoor stays true for several more frames.
            dropOffStarted = true;
            StartSequence(PasangerDrop());
            gm.timerSound.SetActive(false);
            gm.Success();
        }
    }

    public void Trigger()
    {
        Print("collisio");
        GameManager.gm.pickupPanel.SetActive(true);
        BusFlag = true;
        BusDoor.SetActive(true);
        BusDoorOther = BusDoor;
    }

    public void Droping()
    {
        var gm = GameManager.gm;
        gm.dropPanel.SetActive(true);
        gm.driveControlls.SetActive(false);
        DropPointFlag = true;
    }

    private void Text1()
    {
        var gm = GameManager.gm;
        gm.CounterImg.SetActive(true);
        gm.text[0].SetActive(true);
        a = true;
    }

    private void Text2()
    {
        var gm = GameManager.gm;
        gm.text[0].SetActive(false);
        gm.text[1].SetActive(true);
        b = true;
    }

    private void Text3()
    {
        var gm = GameManager.gm;
        gm.text[1].SetActive(false);
        gm.text[2].SetActive(true);
        c = true;
    }

    // Hides the fourth text and leaves the third showing: the fourth text is never shown.
    private void Text4()
    {
        var gm = GameManager.gm;
        gm.text[3].SetActive(false);
        gm.text[2].SetActive(true);
        parkingFlag = true;
        d = true;
        gm.CounterImg.SetActive(false);
    }

    private void counterText()
    {
        HideCountdown();
        CancelScheduled();
    }

    private IEnumerator PasangerDrop()
    {
        // Slots 0, 1 and 2 come back after 1, 2 and 3 s. Unparenting with the world position kept
        // leaves each where it rode, free of the bus.
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.ForSeconds(1f);
            PassengerArray[i].SetActive(true);
            PassengerArray[i].SetParent(null, keepWorld: true);
        }
    }

    /// <summary>
    /// parkingFlag stays true after the first full countdown, so at the drop the four step flags,
    /// cleared on entry, are what enforce a new one.
    /// </summary>
    private bool ParkingDone => parkingFlag && a && b && c && d;

    private void ClearSteps()
    {
        a = false;
        b = false;
        c = false;
        d = false;
    }

    private void HideCountdown()
    {
        var gm = GameManager.gm;
        for (int i = 0; i < 4; i++) gm.text[i].SetActive(false);
        gm.CounterImg.SetActive(false);
    }

    // The zone object goes at once, so no further stay step of this physics pass can complete the stop again;
    // a removal is not a leave, so the Trigger or Droping call just scheduled survives.
    private void StopActions(SceneObject zone)
    {
        var gm = GameManager.gm;
        gm.cam1.SetActive(false);
        gm.ForBus(gm.camras).SetActive(true);
        gm.driveControlls.SetActive(false);
        DestroyNow(zone);
        var body = Owner.GetComponent<Body>();
        // A kinematic body is not moved by forces, so the bus stays put while walkers head for a
        // door position they read once.
        if (body != null) body.IsKinematic = true;
    }
}
