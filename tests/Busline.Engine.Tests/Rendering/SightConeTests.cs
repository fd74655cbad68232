using System.Numerics;

namespace Busline.Engine.Tests.Rendering;

/// <summary>What a camera fades to keep its subject in sight: still scenery above the ground, in the cone to the subject.</summary>
public class SightConeTests
{
    // Eye 20 m south of the subject, 10 m up; the subject's point 1.5 m over its feet at the origin; 4 m kept clear at it.
    private static readonly SightCone Cone = new(new Vector3(0, 10, -20), new Vector3(0, 1.5f, 0), 4f);

    [Theory]
    [InlineData(0f, 5.75f, -10f, true)]    // half way along the axis
    [InlineData(1.8f, 5.75f, -10f, true)]  // off the axis, inside the cone's 2 m there
    [InlineData(2.5f, 5.75f, -10f, false)] // outside it
    [InlineData(0f, 0.2f, -1f, false)]     // the road is never faded
    [InlineData(0f, -1f, 2f, false)]       // beyond the subject: behind it, not in the way
    [InlineData(0f, 10.5f, -21f, false)]   // behind the eye
    public void Only_what_stands_between_the_eye_and_the_subject_fades(float x, float y, float z, bool fades) =>
        Assert.Equal(fades, Cone.Fades(new Vector3(x, y, z)));

    [Fact]
    public void A_lens_keeps_its_subject_in_sight_and_an_orthographic_one_keeps_a_column_over_it()
    {
        using var rt = new Runtime();
        rt.Scenes.Add("s", _ => { });
        rt.Start();
        var bus = rt.ActiveScene!.CreateObject("Bus");
        bus.Placement.Position = new Vector3(10, 0, 10);
        var camera = rt.ActiveScene.CreateObject("Camera");
        var lens = camera.AddComponent<CameraLens>();
        Assert.Null(SightCone.Of(lens, Matrix4x4.Identity));

        lens.Subject = bus;
        lens.SubjectRadius = 3f;
        var eye = Matrix4x4.CreateTranslation(10, 8, -5);
        var cone = SightCone.Of(lens, eye)!.Value;
        Assert.Equal(new Vector3(10, 8, -5), cone.From);
        Assert.Equal(new Vector3(10, 1.5f, 10), cone.Subject);

        lens.Orthographic = true;
        var down = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(90, 0, 0)) * Matrix4x4.CreateTranslation(0, 90, 0);
        var column = SightCone.Of(lens, down)!.Value;
        // A crown 2 m beside the bus, 8 m up, is in the way seen from straight above; one 4 m off is not.
        Assert.True(column.Fades(new Vector3(12, 8, 10)));
        Assert.False(column.Fades(new Vector3(14, 8, 10)));

        bus.SetActive(false);
        Assert.Null(SightCone.Of(lens, down));
    }
}
