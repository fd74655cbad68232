/*
 * Writes a person figure in a chosen pose and looks at the raw vertex positions. Pose builds a
 * fresh scene for each call, sets the walking flag and the distance walked, and returns the
 * vertices with their lowest and highest y. Because nothing is shared between calls, two results
 * differ only through the pose asked for.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine;

namespace Busline.Desktop.Tests.Rendering;

public class PersonFigureTests
{
    private static (float[] Positions, float MinY, float MaxY) Pose(bool walking, float walked)
    {
        var runtime = new Runtime();
        Visual v = null!;
        AnimationParameters anim = null!;
        runtime.Scenes.Add("one", scene =>
        {
            var o = scene.CreateObject("Passenger");
            v = o.AddComponent<Visual>();
            v.Shape = ShapeKind.Person;
            v.Size = new Vector3(0.5f, 1.8f, 0.3f);
            v.Offset = new Vector3(0, 0.9f, 0);
            anim = o.AddComponent<AnimationParameters>();
        });
        runtime.Start();
        anim.SetBool("isWalking", walking);
        // The phase is advanced whether or not the figure walks, which lets the standing test show
        // that the phase is then ignored.
        anim.AdvanceWalk(walked);
        var opaque = new GeometrySet();
        var shadows = new GeometrySet();
        new VisualWriter(new ShapeEmitter(new Lighting())).Write(v, opaque, shadows);
        var b = opaque[0];
        // Only the part of the array in use is copied; the array may be longer than the vertices
        // written.
        var p = b.Positions.AsSpan(0, b.VertexCount * 3).ToArray();
        float min = float.MaxValue, max = float.MinValue;
        // Positions are x, y, z triples, so starting at 1 and stepping by 3 visits the heights.
        for (int i = 1; i < p.Length; i += 3) { min = MathF.Min(min, p[i]); max = MathF.Max(max, p[i]); }
        Assert.True(shadows.VertexCount > 0, "a figure casts a soft shadow");
        return (p, min, max);
    }

    [Fact]
    public void A_figure_stands_on_the_bottom_of_its_box_and_fills_its_height()
    {
        var (_, min, max) = Pose(walking: false, walked: 0);
        // An offset of 0.9 with a height of 1.8 puts the box from 0 to 1.8, so the feet belong
        // near 0 and the head near 1.8.
        Assert.InRange(min, -0.01f, 0.02f);
        Assert.InRange(max, 1.7f, 1.81f);
    }

    [Fact]
    public void Walking_swings_the_limbs_with_the_phase_and_standing_does_not()
    {
        var standA = Pose(walking: false, walked: 0).Positions;
        var standB = Pose(walking: false, walked: 0.3f).Positions;
        Assert.Equal(standA, standB);

        var stride = Pose(walking: true, walked: 0.3f).Positions;
        var otherStride = Pose(walking: true, walked: 0.9f).Positions;
        Assert.NotEqual(standA, stride);
        Assert.NotEqual(stride, otherStride);
    }
}
