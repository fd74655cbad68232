/*
 * Drives the orbit camera with mouse, touch and no input, and checks how far it turns, when a
 * press counts as a drag and which camera holds Instance. Orbit builds the scene and steps one
 * frame; the tests then set input, step further frames and read Yaw, Pitch and the static flags.
 * Input is seen only when a frame is stepped, so the order of setting and stepping is part of each
 * test.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Cameras;

/// <summary>
/// isDrag, isMousePressed and Instance are static and outlive a runtime. Classes in one xUnit
/// collection do not run in parallel, so they cannot disturb each other's values.
/// </summary>
[Collection(ScriptStatics.Name)]
public class OrbitCameraTests
{
    private static readonly Vector3 BusAt = new(5, 0, 3);

    /// <summary>
    /// The camera is given no reference to the bus, which carries the tag "Player" instead. The
    /// frame stepped here lets the camera set itself up before a test reads its angles. A
    /// rotationSpeed of 0 keeps it from circling by itself.
    /// </summary>
    private static (CameraScene s, newcamerarotation orbit) Orbit(float rotationSpeed = 0, bool mobile = false)
    {
        newcamerarotation? orbit = null;
        var s = CameraScene.Build(scene =>
        {
            CameraScene.Object(scene, "bus", BusAt).Tag = "Player";
            var cam = CameraScene.Object(scene, "cam", new Vector3(0, 5, -10), yaw: 0, pitch: 30);
            orbit = cam.AddComponent<newcamerarotation>();
            orbit.rotationSpeed = rotationSpeed;
        }, before: r => r.Device.IsMobilePlatform = mobile);
        s.Frame();
        return (s, orbit!);
    }

    /// <summary>
    /// One turn is added or removed before limiting to -20..80: 370 becomes 10, and -400 becomes
    /// -40, then -20. An angle within one turn, such as 100 or -30, is only limited.
    /// </summary>
    [Theory]
    [InlineData(100f, 80f)]
    [InlineData(370f, 10f)]
    [InlineData(-400f, -20f)]
    [InlineData(-30f, -20f)]
    [InlineData(45f, 45f)]
    public void ClampAngle_wraps_once_then_limits(float angle, float expected)
    {
        Assert.Equal(expected, newcamerarotation.ClampAngle(angle, -20f, 80f), 4);
    }

    [Fact]
    public void Left_alone_it_circles_a_tenth_of_a_degree_per_frame_at_the_orbit_distance()
    {
        var (s, orbit) = Orbit(rotationSpeed: 1);
        using var _ = s;
        float before = orbit.Yaw;
        for (int i = 0; i < 10; i++) s.Frame();
        // Ten frames of 0.1 degree at a rotationSpeed of 1.
        Assert.Equal(1.0f, orbit.Yaw - before, 3);
        Assert.Equal(30f, orbit.Pitch, 3);

        var cam = orbit.Placement;
        // The camera was placed about 14.8 m from the bus, so a distance of 10 shows that it was
        // moved onto its orbit.
        Assert.Equal(10f, Vector3.Distance(cam.Position, BusAt), 3);
        // The camera stands behind the bus along its own -z: it looks straight at it.
        var expected = BusAt + Vector3.Transform(new Vector3(0, 0, -10), cam.Rotation);
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-3f);
    }

    [Fact]
    public void Mouse_drag_turns_five_degrees_per_unit_of_mouse_x_and_stops_the_circling()
    {
        var (s, orbit) = Orbit(rotationSpeed: 1);
        using var _ = s;
        s.Input.SetMousePosition(new Vector2(600, 400));
        s.Input.SetMouseButton(0, true);
        // The frame of the press only sets isMousePressed; the drag begins with the first movement
        // while the button is held.
        s.Frame();
        Assert.False(newcamerarotation.isDrag);
        Assert.True(newcamerarotation.isMousePressed);

        float yaw = orbit.Yaw, pitch = orbit.Pitch;
        // 10 px right is "Mouse X" 1; 10 px down is "Mouse Y" -1.
        s.Input.SetMousePosition(new Vector2(610, 410));
        Assert.Equal(1f, s.Input.GetAxis("Mouse X"), 4);
        s.Frame();
        Assert.True(newcamerarotation.isDrag);
        Assert.Equal(5f, orbit.Yaw - yaw, 3);
        // The sign is turned round: a "Mouse Y" of -1 raises the pitch by 2.4, which lifts the
        // camera and makes it look down more steeply.
        Assert.Equal(2.4f, orbit.Pitch - pitch, 3);

        yaw = orbit.Yaw;
        s.Frame(); // held still: still dragging, no axis, no circling
        Assert.Equal(yaw, orbit.Yaw, 4);
    }

    [Fact]
    public void Finger_drag_on_a_phone_turns_twenty_degrees_for_ten_pixels()
    {
        var (s, orbit) = Orbit(rotationSpeed: 1, mobile: true);
        using var _ = s;
        // The finger first rests with no delta, so the angles read after this frame are those
        // before the drag.
        s.Input.SetTouches(new[] { new Touch(1, new Vector2(300, 300), Vector2.Zero) });
        s.Frame();
        float yaw = orbit.Yaw, pitch = orbit.Pitch;
        s.Input.SetTouches(new[] { new Touch(1, new Vector2(310, 300), new Vector2(10, 0)) });
        s.Frame();
        Assert.True(newcamerarotation.isDrag);
        // The touch delta is in pixels and turns 2 degrees each: 10 px give 20. Circling would
        // have added 0.1, which three decimals would show.
        Assert.Equal(20f, orbit.Yaw - yaw, 3);
        Assert.Equal(pitch, orbit.Pitch, 3);
    }

    [Theory]
    [InlineData(0f, 0f, false, false)]     // a tap: no drag at all
    [InlineData(40f, 3f, false, false)]    // 3 px down is below the threshold: cleared at the release
    [InlineData(40f, -20f, true, false)]   // both at least 5 px: cleared by the first timed check 0.02 s later
    [InlineData(3f, 40f, false, false)]
    public void Release_decides_between_tap_and_drag(float dx, float dy, bool dragAtRelease, bool dragLater)
    {
        var (s, orbit) = Orbit(rotationSpeed: 1);
        using var _ = s;
        s.Input.SetMousePosition(new Vector2(500, 300));
        s.Input.SetMouseButton(0, true);
        s.Frame();
        // The rows that miss the 5 px limit on one axis are drags too while the button is held;
        // the limit counts only at the release. A tap skips this step.
        if (dx != 0 || dy != 0)
        {
            s.Input.SetMousePosition(new Vector2(500 + dx, 300 + dy));
            s.Frame();
            Assert.True(newcamerarotation.isDrag);
        }
        s.Input.SetMouseButton(0, false);
        s.Frame();
        Assert.False(newcamerarotation.isMousePressed);
        Assert.Equal(dragAtRelease, newcamerarotation.isDrag);
        // A frame lasts 0.02 s, as long as the check's delay, so one more frame is enough for the
        // check to clear the flag.
        s.Frame();
        Assert.Equal(dragLater, newcamerarotation.isDrag);

        float yaw = orbit.Yaw;
        s.Frame();
        Assert.Equal(0.1f, orbit.Yaw - yaw, 3); // circling again
    }

    [Fact]
    public void A_new_drag_cancels_the_pending_check_so_a_long_drag_survives_a_quick_release_and_press()
    {
        var (s, _) = Orbit();
        using var __ = s;
        s.Input.SetMousePosition(new Vector2(500, 300));
        s.Input.SetMouseButton(0, true);
        s.Frame();
        // The drag covers 40 px on both axes, so the release leaves isDrag set and a timed check
        // pending, as in the third row of the test above.
        s.Input.SetMousePosition(new Vector2(540, 260));
        s.Frame();
        s.Input.SetMouseButton(0, false);
        s.Frame();
        s.Input.SetMouseButton(0, true);
        s.Input.SetMousePosition(new Vector2(560, 250));
        s.Frame(); // press
        s.Input.SetMousePosition(new Vector2(580, 240));
        s.Frame(); // drag: cancels the repeated check
        // Five frames are 0.1 s, five times the check's delay; a check still pending would have
        // cleared isDrag by now.
        for (int i = 0; i < 5; i++) s.Frame();
        Assert.True(newcamerarotation.isDrag);
    }

    [Fact]
    public void Two_fingers_end_a_drag_every_frame_and_the_camera_circles_on_its_own()
    {
        var (s, orbit) = Orbit(rotationSpeed: 1, mobile: true);
        using var _ = s;
        s.Input.SetTouches(new[] { new Touch(1, new Vector2(300, 300), Vector2.Zero) });
        s.Frame();
        s.Input.SetTouches(new[] { new Touch(1, new Vector2(320, 300), new Vector2(20, 0)) });
        s.Frame();
        Assert.True(newcamerarotation.isDrag);

        // The first finger still moves 10 px, which alone would turn the camera 20 degrees; the
        // second finger is what stops it.
        var two = new[] { new Touch(1, new Vector2(330, 300), new Vector2(10, 0)), new Touch(2, new Vector2(700, 300), Vector2.Zero) };
        s.Input.SetTouches(two);
        float yaw = orbit.Yaw;
        s.Frame();
        Assert.False(newcamerarotation.isDrag);
        Assert.Equal(0.1f, orbit.Yaw - yaw, 3); // the finger's 10 px turned nothing

        s.Input.SetTouches(new[] { two[0] with { Position = new Vector2(340, 300), Delta = new Vector2(10, 0) }, two[1] });
        s.Frame(); // a drag event arrives, but two fingers still clear it
        Assert.False(newcamerarotation.isDrag);
    }

    [Fact]
    public void Instance_is_the_first_live_orbit_camera_and_a_reloaded_scene_hands_it_over()
    {
        newcamerarotation.Instance = null; // earlier tests leave theirs alive in runtimes they no longer step
        var (s, orbit) = Orbit();
        using var _ = s;
        Assert.Same(orbit, newcamerarotation.Instance);

        // A camera added later must not take Instance from one that is still alive.
        var second = s.Runtime.ActiveScene!.CreateObject("second cam").AddComponent<newcamerarotation>();
        s.Frame();
        Assert.Same(orbit, newcamerarotation.Instance);

        s.Runtime.Scenes.Load("fixture");
        // The frames let the requested load replace the scene and the new camera take Instance
        // over from the one that went with the old scene.
        s.Frame();
        s.Frame();
        var reloaded = s.Runtime.ActiveScene!.FindAll<newcamerarotation>()[0];
        Assert.NotSame(orbit, reloaded);
        Assert.Same(reloaded, newcamerarotation.Instance);
    }
}
