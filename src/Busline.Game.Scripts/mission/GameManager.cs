/*
 * Sets up a mission and runs its two endings. Creation switches on the selected bus's entry of
 * CamerasPanel; the first frame clears the shared flags, publishes this object as gm and places
 * the selected bus on the level's spawn point. After that the doors, walkers, stop-zone script and
 * countdown work together through gm's public flags and panels, which they read without a null
 * check. A win enters through Success and a loss through GameOver; each waits, shows its panel and
 * leaves the time scale at 0. A loss by the clock runs in Timer instead.
 */
using System.Collections;
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The mission manager of the gameplay scene: sets up the chosen level with the chosen bus, holds the mission's
/// shared flags, panels, cameras and sounds for the other mission scripts, and runs the win and loss sequences.
/// [bus] and [level] entries are looked up from the store at every use.
/// </summary>
public partial class GameManager : Behaviour
{
    public static GameManager gm = null!;

    public AnimationParameters? animator;
    public SceneObject[] CamerasDrive = Array.Empty<SceneObject>();
    public SceneObject[] CamerasDrive1 = Array.Empty<SceneObject>();
    public SceneObject[] CamerasDrive2 = Array.Empty<SceneObject>();
    public SceneObject[] CamerasDriveButton = Array.Empty<SceneObject>();
    public SceneObject[] CamerasPanel = Array.Empty<SceneObject>();
    public int cameraDriveIncreament;
    public int cameraDriveIncreament1;
    public int cameraDriveIncreament2;
    public SceneObject[] Players = Array.Empty<SceneObject>();
    /// <summary>
    /// One entry per bus. ForBus checks the stored index against the length of the array it is
    /// given, so the per-bus arrays must be equally long to agree: with index 3, an array of four
    /// yields entry 3 but an array of three falls back to entry 0.
    /// </summary>
    public SceneObject[] cars = Array.Empty<SceneObject>();
    public SceneObject[] pasanger = Array.Empty<SceneObject>();
    public SceneObject[] psngr1 = Array.Empty<SceneObject>();
    public SceneObject[] psngr2 = Array.Empty<SceneObject>();
    public SceneObject[] psngr3 = Array.Empty<SceneObject>();
    public SceneObject[] driver = Array.Empty<SceneObject>();
    public SceneObject[] spawnPoints = Array.Empty<SceneObject>();
    public SceneObject pickupPanel = null!;
    public SceneObject dropPanel = null!;
    public SceneObject? droplocation;
    public SceneObject adsfailedPanel = null!;
    public SceneObject adssuccessPanel = null!;
    public Label CoinCount = null!;
    public SceneObject gameOverPanel = null!;
    public SceneObject gameSuccessPanel = null!;
    public SceneObject pusePanel = null!;
    public SceneObject cam1 = null!;
    /// <summary>
    /// Door request shared by the door panels, the walkers and the stop-zone script. Together with
    /// BusFlag it starts boarding, together with DropPointFlag the drop-off; PassengerScript clears
    /// it after sending slot 2 to the drop-off point.
    /// </summary>
    public bool openDoor;
    public SceneObject[] camras = Array.Empty<SceneObject>();
    public SceneObject[] driverViewCam = Array.Empty<SceneObject>();
#pragma warning disable CS0169, CS0414 // part of the manager's layout, read by no step
    private float hor;
    private float speed = 10;
#pragma warning restore CS0169, CS0414
    public bool left;
    public int A;
    public SceneObject driveControlls = null!;
    public SceneObject _startBtn = null!;
    public SceneObject waitngpasangerText = null!;
#pragma warning disable CS0169 // part of the manager's layout, read by no step
    private int i;
#pragma warning restore CS0169
    public bool BusArived;
    public bool drop;
    public bool pcikup;
    public AudioSource? mainSound;
    public AudioSource tapsound = null!;
    public AudioSource opendoorsund = null!;
    public AudioSource closedoorsound = null!;
    public AudioSource startBtnSound = null!;
    public AudioSource _busSound = null!;
    public AudioSource music1 = null!;
    public AudioSource music2 = null!;
    public AudioSource music3 = null!;
    public AudioSource music4 = null!;
    /// <summary>
    /// Countdown texts addressed as 0 to 3 by PlayerScriptVontar, so at least four entries are
    /// needed.
    /// </summary>
    public SceneObject[] text = Array.Empty<SceneObject>();
    public SceneObject[] guidPanles = Array.Empty<SceneObject>();
    public SceneObject timerSound = null!;
    public SceneObject CounterImg = null!;
    public bool succes;
    /// <summary>
    /// While true, the door panels go back to rest even if openDoor is also true.
    /// </summary>
    public bool close;
    public SceneObject cube = null!;
    public SceneObject[] MusicControlBtn = Array.Empty<SceneObject>();

    protected override void OnCreate()
    {
        ForBus(CamerasPanel).SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        Print("OLEVEL..." + Prefs.GetInt(PrefKeys.OL));
        ForBus(CamerasDriveButton).SetActive(true);
        if (Prefs.GetInt(PrefKeys.LS) == 12) cube.SetActive(false);
        if (Prefs.GetInt(PrefKeys.LS) == 13) cube.SetActive(false);
        animator = Owner.GetComponent<AnimationParameters>();
        if (Prefs.GetInt(PrefKeys.LS) == 0)
        {
            guidPanles[0].SetActive(true);
            Time.TimeScale = 0f;
        }
        timerSound.SetActive(false);
        // A static field outlives the scene's objects, so a countdown left running by an earlier
        // mission has to be stopped here.
        Timer.timeOn = false;
        // Both endings leave the time scale at 0, and without this a mission started after one
        // would stay frozen.
        Time.TimeScale = 1f;
        pcikup = false;
        BusArived = false;
        drop = false;
        gm = this;
        openDoor = false;
        CountCoin();
        var bus = ForBus(cars);
        var start = ForLevel(spawnPoints);
        bus.SetActive(true);
        bus.Placement.Position = start.Placement.Position;
        bus.Placement.Rotation = start.Placement.Rotation;
    }

    public void CountCoin()
    {
        CoinCount.Text = Prefs.GetInt(PrefKeys.Coin).ToString();
    }

    /// <summary>
    /// Call once per mission: each call starts another sequence, and each sequence pays 100 coins.
    /// PlayerScriptVontar keeps to this with its dropOffStarted flag.
    /// </summary>
    public void Success()
    {
        succes = true;
        // The win stops the countdown where it stands: the time left is the player's, and it cannot run out
        // during the drop-off's last seconds.
        Timer.timeOn = false;
        timerSound.SetActive(false);
        StartSequence(GameSuccessCoroutine());
    }

    private IEnumerator GameSuccessCoroutine()
    {
        succes = true;
        timerSound.SetActive(false);
        // The drop-off returns its three passengers 1, 2 and 3 s after the same frame, so 4.5 s
        // leaves the last one 1.5 s in view before the panel and the freeze.
        yield return Wait.ForSeconds(4.5f);
        // Only a win on the newest open level opens another: winning level 3 with OL at 3 makes it
        // 4, while replaying level 2 leaves OL alone.
        if (Prefs.GetInt(PrefKeys.LS) == Prefs.GetInt(PrefKeys.OL)) SaveData.Add(Prefs, PrefKeys.OL, 1);
        gameSuccessPanel.SetActive(true);
        SaveData.Add(Prefs, PrefKeys.Coin, 100);
        Time.TimeScale = 0f;
    }

    public void GameOver()
    {
        StartSequence(GameOverCoroutine());
    }

    private IEnumerator GameOverCoroutine()
    {
        yield return Wait.ForSeconds(0.6f);
        gameOverPanel.SetActive(true);
        gm.timerSound.SetActive(false);
        Time.TimeScale = 0f;
    }

    /// <summary>The entry of a per-bus array for the bus selected in the store.</summary>
    internal SceneObject ForBus(SceneObject[] perBus) => perBus[SceneIndex.Bus(Runtime, perBus.Length)];

    /// <summary>The entry of a per-level array for the level selected in the store.</summary>
    internal SceneObject ForLevel(SceneObject[] perLevel) => perLevel[SceneIndex.Level(Runtime, perLevel.Length)];
}
