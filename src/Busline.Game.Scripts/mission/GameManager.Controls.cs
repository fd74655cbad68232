/*
 * Answers the driving screen's buttons, partly at once and partly through timed sequences. Closing
 * the doors starts two sequences together: CloseDoor shows the driver view, restarts the timer and
 * frees the bus, and driverCam later swaps that view for cam1. The per-bus objects are picked
 * through ForBus, and openDoor stays set from the opening button until CloseDoor clears it.
 */
using System.Collections;
using Busline.Engine;

namespace Busline.Game;

/// <summary>The driving screen's buttons that do not end the level: start, doors, cameras, music, tap sound.</summary>
public partial class GameManager
{
    public void hideStartBtn()
    {
        startBtnSound.Play();
        StartSequence(startBtn());
    }

    private IEnumerator startBtn()
    {
        yield return Wait.ForSeconds(3f);
        _startBtn.SetActive(false);
        driveControlls.SetActive(true);
        _busSound.Play();
    }

    /// <summary>
    /// Restores the game's time scale only; the level timer's flag of the same name is a separate
    /// one, set in CloseDoor.
    /// </summary>
    public void timeOn()
    {
        Time.TimeScale = 1f;
    }

    public void Onlick()
    {
        openDoor = true;
        // The step that sets this button apart from Open, which raises the door flag alone.
        PlayerScriptVontar.instance.BusFlag = true;
    }

    public void Open()
    {
        openDoor = true;
    }

    public void OpendoorSound()
    {
        opendoorsund.Play();
    }

    public void DoorcloseSound()
    {
        closedoorsound.Play();
    }

    public void OnlickClose()
    {
        close = true;
        StartSequence(CloseDoor());
        // Both waits start now, so the driver view comes on at 2.9 s and goes off at 3.5 s, about
        // 0.6 s in all. Changing one delay means checking the other.
        StartSequence(driverCam());
    }

    private IEnumerator CloseDoor()
    {
        yield return Wait.ForSeconds(2.9f);
        ForBus(camras).SetActive(false);
        ForBus(driverViewCam).SetActive(true);
        ForBus(psngr1).SetActive(true);
        ForBus(psngr2).SetActive(true);
        ForBus(psngr3).SetActive(true);
        pcikup = false;
        openDoor = false;
        pickupPanel.SetActive(false);
        driveControlls.SetActive(true);
        Timer.timeOn = true;
        Move();
    }

    public void Move()
    {
        var body = ForBus(cars).GetComponent<Body>();
        // A kinematic body ignores forces, so the bus can be driven only once this is cleared.
        if (body != null) body.IsKinematic = false;
        Print("move....");
    }

    private IEnumerator driverCam()
    {
        yield return Wait.ForSeconds(3.5f);
        ForBus(camras).SetActive(false);
        ForBus(driverViewCam).SetActive(false);
        ForBus(psngr1).SetActive(false);
        ForBus(psngr2).SetActive(false);
        ForBus(psngr3).SetActive(false);
        cam1.SetActive(true);
    }

    /// <summary>
    /// Each camera set keeps its own position, so stepping one leaves the others where they were.
    /// </summary>
    public void CameraIncreamentFunction() => StepCamera(CamerasDrive, ref cameraDriveIncreament);

    public void CameraIncreamentFunction1() => StepCamera(CamerasDrive1, ref cameraDriveIncreament1);

    public void CameraIncreamentFunction2() => StepCamera(CamerasDrive2, ref cameraDriveIncreament2);

    // The wrap comes after the activation, so a set that ends with its first camera again cycles endlessly,
    // while a set of distinct cameras leaves its last one on after the wrap.
    private static void StepCamera(SceneObject[] set, ref int position)
    {
        // The set needs at least two entries, because the next index is used before the wrap. With
        // three entries, position 0 goes to 1, then to 2, which is the last and is stored as 0.
        set[position].SetActive(false);
        position++;
        set[position].SetActive(true);
        if (position == set.Length - 1) position = 0;
    }

    /// <summary>
    /// The four music methods form a ring: each plays one track, stops the other three, hides its
    /// own button and shows the next, with button 3 leading back to button 0.
    /// </summary>
    public void MusicChange()
    {
        music1.Play();
        music4.Stop();
        music3.Stop();
        music2.Stop();
        MusicControlBtn[1].SetActive(true);
        MusicControlBtn[0].SetActive(false);
        Print("a=1");
    }

    public void MusicChange1()
    {
        music2.Play();
        music1.Stop();
        music4.Stop();
        music3.Stop();
        MusicControlBtn[1].SetActive(false);
        MusicControlBtn[2].SetActive(true);
        Print("a=2");
    }

    public void MusicChange2()
    {
        music3.Play();
        music2.Stop();
        music1.Stop();
        music4.Stop();
        MusicControlBtn[2].SetActive(false);
        MusicControlBtn[3].SetActive(true);
        Print("a=3");
        A = 4;
    }

    public void MusicChange3()
    {
        music4.Play();
        music2.Stop();
        music1.Stop();
        music3.Stop();
        MusicControlBtn[3].SetActive(false);
        MusicControlBtn[0].SetActive(true);
        A = 1;
        Print("a=4");
    }

    public void BtnSound()
    {
        tapsound.Play();
    }
}
