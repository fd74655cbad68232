/*
 * Checks the chase camera's easing, its landing on the viewpoint and its stillness in a pause
 * against numbers worked out by hand. Chase builds a bus heading +x and a camera at the origin;
 * each test then steps frames and compares the camera with the bus's viewpoint and with the
 * rotation from Goal.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Tests.Cameras;

[Collection(ScriptStatics.Name)]
public class FollowCameraTests
{
    private static readonly Vector3 ViewPoint = new(0, 3, -8);

    /// <summary>
    /// The camera starts at the origin unrotated, so its position after one frame is directly the
    /// share of the gap it covered. The callback fills both locals while Build runs, before they
    /// are returned.
    /// </summary>
    private static (CameraScene s, SceneObject car, CameraFallowToPlayer chase) Chase(float duration, float frameTime = 0.02f)
    {
        SceneObject? car = null;
        CameraFallowToPlayer? chase = null;
        var s = CameraScene.Build(scene =>
        {
            car = CameraScene.Object(scene, "bus", new Vector3(20, 0, 10), yaw: 90);
            var cam = CameraScene.Object(scene, "cam1", Vector3.Zero);
            chase = cam.AddComponent<CameraFallowToPlayer>();
            chase.car = car.Placement;
            chase.lookXAngle = 10;
            chase.carRelativeTargetPosition = ViewPoint;
            chase.repositioningDuration = duration;
        }, frameTime);
        return (s, car!, chase!);
    }

    /// <summary>
    /// With the pitch on the right it is applied first, in the car's own frame, so the view tilts
    /// down along the car's heading. The 10 matches lookXAngle in Chase.
    /// </summary>
    private static Quaternion Goal(SceneObject car) => car.Placement.Rotation * Euler.ToQuaternion(10, 0, 0);

    [Fact]
    public void Half_a_second_easing_at_fifty_frames_covers_four_percent_of_the_gap_per_frame()
    {
        var (s, car, chase) = Chase(0.5f);
        using var _ = s;
        var p = car.Placement.TransformPoint(ViewPoint);
        // The viewpoint is in the car's own frame: 8 m behind a car facing +x is 8 m toward -x.
        Assert.True(Vector3.Distance(new Vector3(12, 3, 10), p) < 1e-4f);

        s.Frame();
        // The share per frame is frame time over duration, 0.02 / 0.5 = 0.04.
        Assert.True(Vector3.Distance(p * 0.04f, chase.Placement.Position) < 1e-4f);
        s.Frame();
        // The second frame takes 4% of what is left, not of the first gap: 0.04 + 0.96 * 0.04 =
        // 0.0784 of the way.
        var expected = p * 0.04f + (p - p * 0.04f) * 0.04f;
        Assert.True(Vector3.Distance(expected, chase.Placement.Position) < 1e-4f);

        float angleLeft = AngleBetween(chase.Placement.Rotation, Goal(car));
        s.Frame();
        Assert.Equal(angleLeft * 0.96f, AngleBetween(chase.Placement.Rotation, Goal(car)), 2);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void A_frame_at_least_as_long_as_the_easing_lands_on_the_viewpoint(float duration)
    {
        // Frame time over duration is 1 or 2 here; the camera must land on the viewpoint in both
        // cases, not overshoot at 2.
        var (s, car, chase) = Chase(duration);
        using var _ = s;
        s.Frame();
        Assert.True(Vector3.Distance(car.Placement.TransformPoint(ViewPoint), chase.Placement.Position) < 1e-4f);
        Assert.True(AngleBetween(chase.Placement.Rotation, Goal(car)) < 0.05f);
        // Looking 10 degrees down the car's heading (+x).
        var f = chase.Placement.Forward;
        // sin 10° is about 0.174 and cos 10° about 0.985, which gives these limits.
        Assert.True(f.X > 0.98f && f.Y < -0.17f && f.Y > -0.18f);

        car.Placement.Position += new Vector3(0, 0, 5);
        s.Frame();
        Assert.True(Vector3.Distance(car.Placement.TransformPoint(ViewPoint), chase.Placement.Position) < 1e-4f);
    }

    [Fact]
    public void A_paused_game_holds_the_chase_camera_still()
    {
        var (s, _, chase) = Chase(0.5f);
        using var __ = s;
        s.Runtime.Clock.TimeScale = 0;
        s.Frame();
        Assert.Equal(Vector3.Zero, chase.Placement.Position);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 1 keeps a rounding excess from making Acos return NaN.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
