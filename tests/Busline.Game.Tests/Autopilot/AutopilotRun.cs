using Busline.AdNetworks;
using Busline.Engine;
using Busline.Game.Autopilot;
using Busline.Testing;
using Pilot = Busline.Game.Autopilot.Autopilot;

namespace Busline.Game.Tests.Autopilot;

/// <summary>
/// The whole game as the program runs it (its scenes, the simulated ad networks filling), from the splash, with a
/// fresh in-memory store, played by the autopilot in the headless host at 1/60 s.
/// </summary>
internal sealed class AutopilotRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public AutopilotRun(AutopilotOptions options, Action<PreferenceStore>? prefs = null)
    {
        Host = TestHost.Game().Prefs(prefs).Before(r => SimulatedAds.For(r)).FrameTime(FrameTime).Start();
        Pilot = new Pilot(options);
    }

    public Runtime Runtime => Host.Runtime;
    public HeadlessHost Host { get; }
    public Pilot Pilot { get; }
    public AutopilotState State => Pilot.State;

    /// <summary>Frames during which a full-screen ad had the game suspended.</summary>
    public int SuspendedFrames { get; private set; }

    /// <summary>Game seconds simulated so far (frames times the frame time).</summary>
    public float Seconds { get; private set; }

    /// <summary>Plays until the autopilot finishes or the simulated time runs out; true if it finished.</summary>
    public bool PlayFor(float seconds, Action<AutopilotRun>? beforeFrame = null)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        for (int i = 0; i < frames && !State.Finished; i++)
        {
            beforeFrame?.Invoke(this);
            Pilot.BeforeStep(Runtime);
            if (Runtime.IsSuspended) SuspendedFrames++;
            Host.Frame();
            Seconds += FrameTime;
        }
        return State.Finished;
    }

    /// <summary>The autopilot's own log lines, for a failure's message.</summary>
    public string Story() => string.Join("\n", Runtime.Log.Lines.Where(l => l.StartsWith("autopilot:") || l == "hurdles" || l == "time false"));

    public void Dispose() => Host.Dispose();
}
