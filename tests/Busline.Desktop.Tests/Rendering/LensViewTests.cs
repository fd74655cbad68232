/*
 * Builds a one-camera scene, has LensView.Of turn the lens into a pixel rectangle and a frustum,
 * and asks which points lie inside. Points are written in engine space and mirrored before the
 * test, because the frustum is in the drawing space, where z runs the other way.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine;

namespace Busline.Desktop.Tests.Rendering;

/// <summary>A lens looks along its object's forward (+z, engine space); what it can see survives culling, what is behind or too far does not.</summary>
public class LensViewTests
{
    /// <summary>
    /// The placement is set before setup runs, and the runtime is started before the lens is
    /// returned, so callers get a lens in a live scene.
    /// </summary>
    private static (CameraLens Lens, Runtime Runtime) Lens(Action<CameraLens> setup, Vector3 at, Quaternion rotation)
    {
        var runtime = new Runtime();
        CameraLens lens = null!;
        runtime.Scenes.Add("one", scene =>
        {
            var o = scene.CreateObject("Camera");
            o.Placement.Position = at;
            o.Placement.Rotation = rotation;
            lens = o.AddComponent<CameraLens>();
            setup(lens);
        });
        runtime.Start();
        return (lens, runtime);
    }

    private static bool Sees(LensView v, Vector3 engine) => v.Frustum.Contains(LensView.Mirror(engine));

    [Fact]
    public void A_perspective_lens_sees_ahead_of_its_object_and_not_behind_or_beyond_the_cull_distance()
    {
        // Far is set well past the cull distance of 200, so the point 290 ahead can only be
        // rejected by the cull distance.
        var (lens, _) = Lens(l => l.Far = 500, new Vector3(10, 2, 10), Euler.ToQuaternion(0, 90, 0));
        var v = LensView.Of(lens, 1280, 720, cullDistance: 200)!.Value;
        Assert.True(Sees(v, new Vector3(60, 2, 10)), "straight ahead (+x after a 90 degree yaw)");
        Assert.True(Sees(v, new Vector3(60, 2, 30)), "ahead and to the right, within the field of view");
        Assert.False(Sees(v, new Vector3(-40, 2, 10)), "behind");
        Assert.False(Sees(v, new Vector3(10, 2, 60)), "to the side, outside the field of view");
        Assert.False(Sees(v, new Vector3(300, 2, 10)), "past the cull distance");
        Assert.True(v.Frustum.Intersects(LensView.Mirror(new Vector3(-50, 0, -50)), LensView.Mirror(new Vector3(250, 0, 250))), "a box round the eye");
    }

    [Fact]
    public void An_orthographic_minimap_from_above_sees_a_square_round_the_point_below()
    {
        var (lens, _) = Lens(l => { l.Orthographic = true; l.OrthographicSize = 40; l.Far = 110; l.Viewport = new RectF(0.75f, 0, 0.25f, 0.25f); },
            new Vector3(0, 60, 0), Euler.ToQuaternion(90, 0, 0));
        var v = LensView.Of(lens, 1280, 720)!.Value;
        // The viewport is in fractions of the window: 0.75 * 1280 = 960 for the left edge, 0.25 *
        // 1280 = 320 and 0.25 * 720 = 180 for the size.
        Assert.Equal((960, 0, 320, 180), (v.X, v.Y, v.Width, v.Height));
        Assert.True(Sees(v, Vector3.Zero));
        // With an orthographic size of 40, offsets of 30 and 35 from the centre are in view and 60
        // is not.
        Assert.True(Sees(v, new Vector3(30, 0, 35)));
        Assert.False(Sees(v, new Vector3(0, 0, 60)));
        Assert.False(Sees(v, new Vector3(0, 70, 0)), "above the camera");
    }

    [Fact]
    public void An_empty_viewport_draws_nothing()
    {
        // A width of zero is enough to make Of return null, though the height is not zero; callers
        // must check before using the view.
        var (lens, _) = Lens(l => l.Viewport = new RectF(0.5f, 0.5f, 0, 0.3f), Vector3.Zero, Quaternion.Identity);
        Assert.Null(LensView.Of(lens, 1280, 720));
    }
}
