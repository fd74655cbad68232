/*
 * Checks what the clock's TimeScale governs and how frame time is turned into physics steps.
 * Counter tallies frames, steps, calls and waits, and the tests compare its counts before and
 * after a change of scale. StepWatcher records the clock as seen from inside a physics step.
 * HeadlessHost supplies even frames, while calling Step directly feeds in frame times that are too
 * long or invalid.
 */
using System.Collections;
using System.Numerics;

namespace Busline.Engine.Tests.Core;

public class TimeScaleTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames, PhysicsSteps, Calls, SecondWaits, FrameWaits, Clicks;
        public double CallTime;
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnPhysicsStep() => PhysicsSteps++;
        private void Call() { Calls++; CallTime = Time.Time; }
        public void Click() => Clicks++;

        public IEnumerator EverySecond()
        {
            // The increment follows the wait, so this counts waits that have ended, not those
            // begun.
            while (true) { yield return Wait.ForSeconds(1f); SecondWaits++; }
        }

        public IEnumerator EveryFrame()
        {
            while (true) { yield return null; FrameWaits++; }
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_calls_second_waits_and_physics_while_frames_frame_waits_and_the_ui_go_on()
    {
        Counter? c = null;
        Button? b = null;
        var host = Fixture.Run(s =>
        {
            c = s.CreateObject("c").AddComponent<Counter>();
            b = s.CreateObject("b").AddComponent<Button>();
            b.At(0, 0, 0, 0, 100, 100);
            b.Shortcut = Key.Space;
            b.Bind(c, nameof(Counter.Click));
        }, 0.02f);
        var rt = host.Runtime;
        host.Frame();
        c!.Schedule("Call", 0.5f);
        c.StartSequence(c.EverySecond());
        c.StartSequence(c.EveryFrame());
        // When time freezes, the call is 0.3 s into its 0.5 s and the second wait 0.3 s into its 1
        // s.
        host.Seconds(0.3f);
        double frozenAt = rt.Clock.Time;
        var before = (c.Frames, c.PhysicsSteps, c.FrameWaits);

        rt.Clock.TimeScale = 0;
        host.Seconds(5f);
        Assert.Equal(frozenAt, rt.Clock.Time);
        Assert.Equal(0f, rt.Clock.DeltaTime);
        Assert.Equal(0, c.Calls);
        Assert.Equal(0, c.SecondWaits);
        Assert.Equal(before.PhysicsSteps, c.PhysicsSteps);
        // Five seconds in frames of 0.02 s are 250 frames, and the null wait resumes once in each.
        Assert.Equal(before.Frames + 250, c.Frames);
        Assert.Equal(before.FrameWaits + 250, c.FrameWaits);
        // The key tap gives one click and the mouse press with its release another. Press and
        // release are set in separate frames so that the UI meets both states.
        rt.Input.TapKey(Key.Space);
        host.Frame();
        rt.Input.SetMousePosition(new Vector2(50, 50));
        rt.Input.SetMouseButton(0, true);
        host.Frame();
        rt.Input.SetMouseButton(0, false);
        host.Frame();
        Assert.Equal(2, b!.ClickCount);

        rt.Clock.TimeScale = 1;
        host.Seconds(0.3f);
        Assert.Equal(1, c.Calls);
        // Frozen time does not count toward the delay: the call came 0.5 s of scaled time after it was made.
        Assert.InRange(c.CallTime - (frozenAt - 0.3), 0.5, 0.5 + 0.021);
        // The second wait stood at 0.6 s before this and reaches 1.6 s, enough to end once but not
        // twice.
        host.Seconds(1f);
        Assert.Equal(1, c.SecondWaits);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_a_long_stall_is_capped()
    {
        Counter? c = null;
        var host = Fixture.Run(s => c = s.CreateObject("c").AddComponent<Counter>(), 1f / 60f);
        var rt = host.Runtime;
        host.Seconds(1f);
        Assert.InRange(c!.PhysicsSteps, 49, 50);

        rt.Clock.TimeScale = 2;
        int steps = c.PhysicsSteps;
        host.Seconds(1f);
        Assert.InRange(c.PhysicsSteps - steps, 99, 101);

        rt.Clock.TimeScale = 1;
        steps = c.PhysicsSteps;
        double t = rt.Clock.Time;
        rt.Step(3f); // the window was dragged for three seconds
        Assert.Equal(rt.Clock.MaxFrameTime, rt.Clock.UnscaledDeltaTime);
        // At about 50 steps a second, 3 s would bring 150 steps; 4 or 5 show that the frame was
        // cut to MaxFrameTime before the steps were counted.
        Assert.InRange(c.PhysicsSteps - steps, 4, 5);
        Assert.Equal(t + rt.Clock.MaxFrameTime, rt.Clock.Time, 5);

        rt.Step(float.NaN);
        // Neither NaN nor a negative frame time throws, and the frame counts as no time at all.
        rt.Step(-1f);
        Assert.Equal(0f, rt.Clock.UnscaledDeltaTime);
    }

    [Fact]
    public void Inside_a_physics_step_the_clock_shows_the_step()
    {
        // A frame of 0.05 s spans two or three physics steps, so a step that read the frame's
        // clock would show the wrong delta and repeat its times.
        var host = Fixture.Run(s => s.CreateObject("p").AddComponent<StepWatcher>(), 0.05f);
        host.Frames(3);
        var w = host.Runtime.ActiveScene!.Roots[0].GetComponent<StepWatcher>()!;
        Assert.All(w.Deltas, d => Assert.Equal(Clock.PhysicsStep, d));
        Assert.Equal(w.Times.Count, w.Times.Distinct().Count());
        Assert.Equal(host.Runtime.Clock.PhysicsTime, w.Times[^1], 6);
    }

    private sealed class StepWatcher : Behaviour
    {
        public readonly List<float> Deltas = new();
        public readonly List<double> Times = new();
        protected internal override void OnPhysicsStep() { Deltas.Add(Time.DeltaTime); Times.Add(Time.Time); }
    }
}
