/*
 * Checks the conversion between Euler angles and quaternions, and how a Placement combines its
 * position, rotation and scale with those of its parents. Angles are in degrees, with x to the
 * right, y up and z forward. Where different angles can describe one orientation, rotations are
 * judged by where they take axis vectors. The Euler tests work on plain values, while the
 * hierarchy tests take a scene from NewScene and compare with results worked by hand or composed
 * separately with System.Numerics.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Core;

public class PlacementTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static readonly float H = MathF.Sqrt(0.5f);

    // Worked by hand: z turns first, then x, then y, all about the fixed axes.
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]      // yaw +90 turns forward into right
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]     // ... and right into back
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]     // pitch +90 looks straight down
    [InlineData(-90, 0, 0, 0, 0, 1, 0, 1, 0)]     // pitch -90 looks straight up
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]      // roll +90 turns right into up
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)]    // pitch leaves right alone, then yaw turns it back
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]     // roll turns right into up, which yaw keeps
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]     // roll: right into up; pitch 90: up into forward
    [InlineData(0, 180, 0, 0, 0, 1, 0, 0, -1)]
    [InlineData(0, 45, 0, 0, 0, 1, 0.70710678f, 0, 0.70710678f)]
    [InlineData(45, 0, 0, 0, 0, 1, 0, -0.70710678f, 0.70710678f)]
    public void Euler_angles_turn_axes_as_worked_by_hand(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // The rows with two angles pin the order. For (90, 0, 90), right goes up by roll and then
        // forward by pitch; with pitch first, right would stay put and roll would leave it at (0,
        // 1, 0).
        var q = Euler.ToQuaternion(x, y, z);
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(30, 45, 10)]
    [InlineData(10, 200, 350)]
    [InlineData(330, 10, 20)]   // a negative pitch comes back as 360 - 30
    [InlineData(80, 300, 45)]
    [InlineData(89.8f, 10, 20)] // close to the pole, but not on it: every angle survives
    [InlineData(0, 0, 0)]
    [InlineData(0, 359.9f, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Plain differences are enough because the inputs are already in 0 to 360. A yaw of 0 has
        // to come back as 0, since 359.99 would be off by nearly a full turn here.
        var back = Euler.ToEuler(Euler.ToQuaternion(x, y, z));
        Assert.InRange(back.X - x, -0.02f, 0.02f);
        Assert.InRange(back.Y - y, -0.02f, 0.02f);
        Assert.InRange(back.Z - z, -0.02f, 0.02f);
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 20)]   // straight down: roll and yaw turn about one axis
    [InlineData(270, 100, 45)] // straight up
    [InlineData(-90, 0, 90)]
    public void Looking_straight_up_or_down_puts_the_whole_turn_in_yaw_and_keeps_the_orientation(float x, float y, float z)
    {
        // At the pole only yaw and roll together matter, so the angles cannot round trip. (90, 30,
        // 20) comes back as (90, 10, 0) and (270, 100, 45) as (270, 145, 0).
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToEuler(q);
        Assert.Equal(Euler.Wrap(x), back.X, 2);
        Assert.Equal(0f, back.Z, 3);
        var again = Euler.ToQuaternion(back);
        // Compares several axes because one alone would not show a turn about itself.
        foreach (var axis in new[] { Vector3.UnitX, new Vector3(0, 1, 0), Vector3.UnitZ })
            Near(Vector3.Transform(axis, q), Vector3.Transform(axis, again), 1e-3f);
    }

    [Theory]
    [InlineData(-0.000001f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    [InlineData(359.99999f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Wrapped_angles_stay_in_zero_to_360(float angle, float expected)
    {
        // Adding 360 to a tiny negative angle rounds to 360 in a float, and the literal 359.99999f
        // is itself rounded to 360; both must give 0, as must NaN.
        float w = Euler.Wrap(angle);
        Assert.InRange(w, 0f, 359.9999f);
        Assert.Equal(expected, w, 3);
    }

    [Fact]
    public void Every_angle_of_a_decomposed_orientation_is_in_zero_to_360()
    {
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            var e = Euler.ToEuler(q);
            foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
            var r = Euler.ToQuaternion(e);
            Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, r), 1e-3f);
            Near(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, r), 1e-3f);
        }
    }

    private static Scene NewScene()
    {
        var rt = new Runtime();
        rt.Scenes.Add("s", _ => { });
        rt.Start();
        return rt.ActiveScene!;
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement_and_can_keep_the_local_one_instead()
    {
        var s = NewScene();
        var parent = s.CreateObject("parent");
        parent.Placement.Position = new Vector3(10, 0, 5);
        parent.Placement.EulerAngles = new Vector3(0, 90, 0);
        parent.Placement.LocalScale = new Vector3(2, 2, 2);
        var child = s.CreateObject("child");
        child.Placement.Position = new Vector3(1, 2, 3);
        child.Placement.EulerAngles = new Vector3(0, 30, 0);

        // Keeps the world placement by default, so the local one is worked out anew: yaw 30 - 90 =
        // -60, reported as 300, and a scale of 1 / 2 = 0.5.
        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.Placement.Position);
        Near(new Vector3(0, 30, 0), child.Placement.EulerAngles, 1e-2f);
        Near(Vector3.One, child.Placement.LossyScale);
        Near(new Vector3(0, 300, 0), child.Placement.LocalEulerAngles, 1e-2f);
        // (1, 2, 3) - (10, 0, 5) = (-9, 2, -2); turned back by yaw -90: (2, 2, -9); at half scale: (1, 1, -4.5).
        Near(new Vector3(1, 1, -4.5f), child.Placement.LocalPosition);
        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child, s.Roots);

        parent.Placement.Position += new Vector3(0, 0, 1);
        Near(new Vector3(1, 2, 4), child.Placement.Position);

        child.SetParent(null);
        Near(new Vector3(1, 2, 4), child.Placement.Position);
        Assert.Contains(child, s.Roots);

        // As a root the child has local (1, 2, 4), which is now kept: scaled to (2, 4, 8), turned
        // to (8, 4, -2), moved by (10, 0, 6) to (18, 4, 4).
        child.SetParent(parent, keepWorld: false);
        Near(parent.Placement.TransformPoint(child.Placement.LocalPosition), child.Placement.Position);
        // The child is already under the parent, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Points_go_through_scale_rotation_and_position_of_every_level()
    {
        var s = NewScene();
        var o = s.CreateObject("o");
        o.Placement.Position = new Vector3(1, 0, 0);
        o.Placement.EulerAngles = new Vector3(0, 90, 0);
        o.Placement.LocalScale = new Vector3(2, 1, 3);
        // Scaled to (2, 0, 3); yaw 90 takes x to -z and z to x: (3, 0, -2); moved by (1, 0, 0).
        Near(new Vector3(4, 0, -2), o.Placement.TransformPoint(new Vector3(1, 0, 1)));
        Near(new Vector3(1, 0, 1), o.Placement.InverseTransformPoint(new Vector3(4, 0, -2)));

        var c = o.CreateChild("c");
        c.Placement.LocalPosition = new Vector3(0, 0, 1);
        c.Placement.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        // The child's own point (0, 0, 2) is (0, 0, 1) of o, its middle is (0, 0, 1) of o.
        Near(o.Placement.TransformPoint(new Vector3(0, 0, 2)), c.Placement.TransformPoint(new Vector3(0, 0, 2)));
        // (0, 0, 1) scales to (0, 0, 3), turns to (3, 0, 0) and moves to (4, 0, 0). The child's
        // own scale has no part in this.
        Near(new Vector3(4, 0, 0), c.Placement.Position);
        Near(new Vector3(1, 0.5f, 1.5f), c.Placement.LossyScale);
        Near(new Vector3(1, 0, 0), c.Placement.Forward);
        Near(new Vector3(0, 0, -1), c.Placement.Right);
    }

    [Fact]
    public void The_world_matrix_is_each_level_scale_rotation_and_position_composed_exactly()
    {
        // The placement keeps the matrix without its last column: it must still come back bit for bit, mirrored and
        // turned levels included.
        var s = NewScene();
        var a = s.CreateObject("a");
        a.Placement.LocalPosition = new Vector3(12.5f, -3, 7.25f);
        a.Placement.LocalEulerAngles = new Vector3(10, 200, -35);
        a.Placement.LocalScale = new Vector3(-1, 2, 0.5f);
        var b = a.CreateChild("b");
        b.Placement.LocalPosition = new Vector3(-0.3f, 1.7f, 4);
        b.Placement.LocalEulerAngles = new Vector3(-80, 33, 170);
        b.Placement.LocalScale = new Vector3(3, -0.25f, 1);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
        // rotation, position, then the parent's.
        static Matrix4x4 Own(Placement p) => Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        var expected = Own(b.Placement) * Own(a.Placement);
        // Compared without a tolerance, so a change in the order or grouping of the
        // multiplications may fail here by a last-bit rounding difference.
        Assert.Equal(expected, b.Placement.WorldMatrix);
        Assert.Equal(new Vector4(0, 0, 0, 1), new Vector4(expected.M14, expected.M24, expected.M34, expected.M44));
        Assert.Equal(expected.Translation, b.Placement.Position);
        // b's matrix has been read by now, so a stored one must be renewed when the parent moves.
        a.Placement.LocalPosition += Vector3.UnitX;
        Assert.Equal(Own(b.Placement) * Own(a.Placement), b.Placement.WorldMatrix);
    }

    [Fact]
    public void Moving_a_parent_moves_children_that_were_read_before()
    {
        var s = NewScene();
        var a = s.CreateObject("a");
        var b = a.CreateChild("b");
        var c = b.CreateChild("c");
        c.Placement.LocalPosition = new Vector3(0, 0, 1);
        // Reading c here matters: it gives a stored world position the chance to go stale before a
        // moves.
        Near(new Vector3(0, 0, 1), c.Placement.Position);
        a.Placement.Position = new Vector3(5, 0, 0);
        a.Placement.Position = new Vector3(6, 0, 0);
        Near(new Vector3(6, 0, 1), c.Placement.Position);
        b.Placement.LocalRotation = Euler.ToQuaternion(0, 90, 0);
        // b stands at (6, 0, 0) and yaw 90 turns c's offset (0, 0, 1) into (1, 0, 0), giving (7,
        // 0, 0).
        Near(new Vector3(7, 0, 0), c.Placement.Position);
        Near(new Vector3(0, 90, 0), c.Placement.EulerAngles, 1e-2f);
    }
}
