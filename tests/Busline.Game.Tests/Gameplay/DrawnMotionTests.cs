/*
 * Compares where the body is drawn with where its placement says it is, at frame rates of 60 and
 * 144. Both tests begin with Driving, which starts a run, clicks the start button and waits for
 * the drive controls; they then steer through the controls' External input instead of keys and
 * sample DrawnPosition after each frame.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Tests.Gameplay;

/// <summary>The bus as the renderer draws it: moving every frame at any frame rate, and never smeared by a retry.</summary>
[Collection(ScriptStatics.Name)]
public class DrawnMotionTests
{
    /// <summary>
    /// The caller owns the run and must dispose it. The asserted wait matters, as the controls are
    /// handed out only once their panel is active.
    /// </summary>
    private static (GameplayRun Run, Body Bus, DriveControls Controls) Driving(float fps)
    {
        var run = GameplayRun.Start(frameTime: 1f / fps);
        run.Runtime.Ui.Click(run.Manager._startBtn.GetComponent<Button>()!);
        Assert.True(run.Host.Until(() => run.Manager.driveControlls.ActiveSelf, 4f));
        var controls = run.Manager.driveControlls.GetComponent<DriveControls>()!;
        var bus = run.Manager.ForBus(run.Manager.cars).GetComponent<Body>()!;
        return (run, bus, controls);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Driving_straight_the_drawn_bus_advances_every_frame_by_even_steps(float fps)
    {
        var (run, bus, controls) = Driving(fps);
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the run.
        using var _ = run;
        controls.External = new DriveInput(0, 1, 0, false);
        Assert.True(run.Host.Until(() => bus.Velocity.Length() > 6f, 10f), "the bus did not pick up speed");
        // Letting go of the throttle keeps the speed nearly constant; under power the steps would
        // grow and widen the spread measured below.
        controls.External = new DriveInput(0, 0, 0, false);
        run.Host.Frames(4);

        var drawn = new List<Vector3>();
        for (int i = 0; i < (int)fps; i++)
        {
            run.Host.Frame();
            drawn.Add(bus.DrawnPosition);
        }
        // Neighbouring positions are paired, so 60 frames give 59 steps.
        var steps = drawn.Zip(drawn.Skip(1), Vector3.Distance).ToList();
        float mean = steps.Average();
        Assert.True(steps.Min() > 0, $"the drawn bus stood still in a frame at {fps} fps");
        // The spread is judged against the mean step. At 6 m/s and 60 fps a step is about 0.1 m,
        // so longest and shortest may differ by about 0.01 m.
        Assert.True((steps.Max() - steps.Min()) / mean < 0.1f, $"drawn steps at {fps} fps range {steps.Min():F4}..{steps.Max():F4} m");
    }

    [Fact]
    public void A_retry_draws_the_bus_at_its_start_from_the_first_frame_with_no_blend()
    {
        var (run, bus, controls) = Driving(144f);
        using var _ = run;
        var start = bus.Placement.Position;
        controls.External = new DriveInput(0, 1, 0, false);
        Assert.True(run.Host.Until(() => Vector3.Distance(start, bus.Placement.Position) > 4f, 10f), "the bus did not drive off");

        var old = run.Runtime.ActiveScene;
        run.Manager.Pause();
        run.Manager.Retry();
        run.Host.Frame();
        Assert.NotSame(old, run.Runtime.ActiveScene);
        for (int i = 0; i < 30; i++)
        {
            run.Host.Frame();
            // The bus is looked up afresh, because the one from before the retry belongs to the
            // old scene.
            var again = run.Manager.ForBus(run.Manager.cars).GetComponent<Body>()!;
            // A blend from the old place, over 4 m away, would far exceed this millimetre.
            Assert.True(Vector3.Distance(again.Placement.Position, again.DrawnPosition) < 1e-3f, $"frame {i} after the retry drew the bus off its placement");
            Assert.True(Vector3.Distance(start, again.DrawnPosition) < 0.05f, $"frame {i} after the retry drew the bus away from its start");
        }
    }
}
