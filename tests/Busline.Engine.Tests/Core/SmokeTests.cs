using Busline.Engine;

namespace Busline.Engine.Tests.Core;

public class SmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnFirstFrame() { Calls.Add("first"); Schedule(nameof(Later), 1f); StartSequence(Seq()); }
        protected internal override void OnFrame() => Calls.Add("frame");
        private void Later() => Calls.Add("later@" + Time.Time.ToString("0.00"));
        private System.Collections.IEnumerator Seq()
        {
            Calls.Add("seq0");
            yield return Wait.ForSeconds(0.5f);
            Calls.Add("seq1");
        }
    }

    [Fact]
    public void A_scene_starts_its_scripts_and_runs_their_calls()
    {
        var rt = new Runtime();
        Recorder? rec = null;
        rt.Scenes.Add("one", s => { rec = s.CreateObject("o").AddComponent<Recorder>(); });
        rt.Start();
        var host = new HeadlessHost(rt, 0.1f);
        host.Frames(12);
        Assert.Equal(new[] { "create", "first", "seq0", "frame" }, rec!.Calls.Take(4));
        Assert.Contains("seq1", rec.Calls);
        Assert.Contains(rec.Calls, c => c.StartsWith("later@1.1"));
    }
}
