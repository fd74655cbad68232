using System.Collections;
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The level countdown: shows minutes and seconds, raises the warning object in the last 9 s and ends the level
/// when it runs out. Its per-frame step also runs while the game is frozen.
/// </summary>
public class Timer : Behaviour
{
    public static Timer? t;

#pragma warning disable CS0414 // part of the timer's layout, read by no step
    private bool check = true;
    private bool add = true;
#pragma warning restore CS0414
    public Label TimerText = null!;
    public float countdownTime = 60f;
    public static bool timeOn;
    private bool adOn;
    public bool levelfail;
    public SceneObject? GameoverDia;
    public static Timer? inst;

    protected override void OnCreate()
    {
        if (!Alive(t)) t = this;
    }

    protected override void OnFirstFrame()
    {
        inst = this;
        adOn = true;
    }

    private int shownMinutes = int.MinValue, shownSeconds = int.MinValue;

    protected override void OnFrame()
    {
        var gm = GameManager.gm;
        if (timeOn) countdownTime -= Time.DeltaTime;

        int minutes = (int)MathF.Floor(countdownTime / 60f);
        int seconds = (int)MathF.Floor(countdownTime - minutes * 60);
        // Same text every frame while the second lasts: format only when it changes, so a frame allocates nothing.
        if (minutes != shownMinutes || seconds != shownSeconds || TimerText.Text.Length == 0)
        {
            shownMinutes = minutes;
            shownSeconds = seconds;
            TimerText.Text = string.Format("{0:0}:{1:00}", minutes, seconds);
        }

        if (countdownTime <= 9f)
        {
            gm.timerSound.SetActive(true);
            if (countdownTime <= 0f) gm.timerSound.SetActive(false);
        }
        if (countdownTime > 9f && gm.succes) gm.timerSound.SetActive(false);

        // A level already won is not lost to the clock: the success sequence outlasts the last seconds.
        if (countdownTime < 1f && !levelfail && !gm.succes)
        {
            gm.timerSound.SetActive(false);
            if (Device.NetworkAvailable) gm.adsfailedPanel.SetActive(true);
            GameOver();
            timeOn = false;
            levelfail = true;
            if (adOn)
            {
                adOn = false;
                Print("time false");
            }
            gm.timerSound.SetActive(false);
        }
        else if (gm.succes)
        {
            gm.timerSound.SetActive(false);
        }
    }

    public void GameOver()
    {
        GameManager.gm.timerSound.SetActive(false);
        StartSequence(GameOverCoroutine());
    }

    private IEnumerator GameOverCoroutine()
    {
        yield return Wait.ForSeconds(1f);
        var gm = GameManager.gm;
        gm.adsfailedPanel.SetActive(false);
        gm.gameOverPanel.SetActive(true);
        gm.timerSound.SetActive(false);
        Time.TimeScale = 0f;
    }

    public void SetTime(float t)
    {
        timeOn = true;
        countdownTime = t;
    }
}
