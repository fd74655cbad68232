using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Autopilot;

/// <summary>
/// A driver that plays the game in the player's place, through the same input a player gives: before each frame
/// it looks at the scene and sets the pointer (button presses are a press on one frame and a release on the next,
/// on the button's middle) and the driving controls' input. From the splash it goes through the menus (play, the
/// bus, the highest open level), wins the level, presses Next and goes on until it has won the levels asked
/// for, and finishes in the level selection. A lost level is retried; losing it again stops the run.
/// Milestones go to the runtime's log as lines starting "autopilot: ".
/// </summary>
public sealed class Autopilot
{
    private readonly PointerHand _hand = new();
    private readonly int[] _losses;
    private Scene? _scene;
    private ScenePilot? _pilot;
    private bool _reported;

    public Autopilot(AutopilotOptions? options = null)
    {
        Options = (options ?? new AutopilotOptions()).Validated();
        _losses = new int[LevelTable.All.Count];
    }

    public AutopilotOptions Options { get; }
    public AutopilotState State { get; } = new();

    /// <summary>Reads the scene and sets this frame's input; call it right before each step of the runtime.</summary>
    public void BeforeStep(Runtime rt)
    {
        if (State.Finished)
        {
            _hand.LetGo(rt);
            return;
        }
        if (_hand.BeforeStep(rt)) return;
        if (rt.IsSuspended)
        {
            CloseFullScreenAd(rt);
            return;
        }
        var scene = rt.ActiveScene;
        if (scene == null) return;
        bool first = scene != _scene;
        if (first)
        {
            _scene = scene;
            _pilot = PilotFor(rt, scene);
            _reported = false;
            if (_pilot == null) return;
        }
        var pilot = _pilot!;
        pilot.Step(rt.Clock.UnscaledDeltaTime, rt.Clock.DeltaTime, first);
        if (State.Finished) return;
        if (pilot.Failure != null)
        {
            Stop(rt, pilot.Failure);
            return;
        }
        if (pilot is GameplayPilot level) AfterLevel(rt, level);
        else if (pilot.RealSeconds > Options.MenuPatience)
            Stop(rt, $"waited {Options.MenuPatience:0} s in the scene {scene.Name} for {pilot.Waiting}");
    }

    private ScenePilot? PilotFor(Runtime rt, Scene scene)
    {
        switch (scene.BuildIndex)
        {
            case SceneIds.MainMenu: return new MainMenuPilot(rt, _hand);
            case SceneIds.BusSelection: return new BusSelectionPilot(rt, _hand, Options.BusIndex);
            case SceneIds.LevelSelection:
                if (State.LevelsWon >= Options.Levels)
                {
                    Stop(rt, null);
                    return null;
                }
                return new LevelSelectionPilot(rt, _hand);
            case SceneIds.Gameplay:
                int level = rt.Prefs.GetInt(PrefKeys.LS);
                if (level < 0 || level >= LevelTable.All.Count)
                {
                    Stop(rt, $"the saved level {level} is not one of the {LevelTable.All.Count} levels");
                    return null;
                }
                return new GameplayPilot(rt, _hand, level, LevelTable.All[level], Options.StuckMargin, Options.Driver);
            default: return new WaitingPilot(rt, _hand);
        }
    }

    /// <summary>Counts an ended attempt once, then leaves by Next after a win or Retry after a loss.</summary>
    private void AfterLevel(Runtime rt, GameplayPilot level)
    {
        if (level.End == LevelEnd.None) return;
        if (!_reported)
        {
            _reported = true;
            var result = new LevelResult(level.Level, level.End == LevelEnd.Won, level.EndSeconds, level.CountdownLeft, level.MaxOffRoute, level.LossReason);
            State.Add(result);
            rt.Log.Write("autopilot: " + result);
            if (!result.Won && ++_losses[level.Level] > Options.RetriesPerLevel)
            {
                Stop(rt, $"level {level.Level} lost {_losses[level.Level]} times; last: {level.LossReason}");
                return;
            }
        }
        string exit = level.End == LevelEnd.Won ? nameof(GameManager.Next) : nameof(GameManager.Retry);
        level.Leave(exit);
        if (level.RealSeconds - level.EndRealSeconds > Options.MenuPatience)
            Stop(rt, $"could not leave level {level.Level} by {exit}");
    }

    /// <summary>A full-screen ad covers the game: its close box once it may be closed, as a player would.</summary>
    private void CloseFullScreenAd(Runtime rt)
    {
        var ad = rt.GetService<SimulatedAds>()?.FullScreen;
        if (ad == null || !ad.CanClose || ad.IsClosing) return;
        _hand.ClickAt(ad.CloseRect.Center);
    }

    private void Stop(Runtime rt, string? failure)
    {
        State.Finish(failure);
        _hand.LetGo(rt);
        _pilot?.Release();
        rt.Log.Write(failure == null
            ? $"autopilot: finished: {State.LevelsWon} levels won, {State.LevelsLost} lost"
            : $"autopilot: stopped: {failure} ({State.LevelsWon} levels won, {State.LevelsLost} lost)");
    }
}
