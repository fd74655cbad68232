/*
 * Checks how hour and weather reach the picture, without opening a window. DayLight.For gives the
 * settings for an hour and weather, Lighting turns them into light on a surface, and VisualWriter
 * uses them for window colours and ground shadows. Most checks compare one hour or weather with
 * another instead of fixing exact colours, so the palette can be tuned as long as the order holds.
 */
using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Engine;

namespace Busline.Desktop.Tests.Rendering;

/// <summary>The hour and weather as the renderer lights them: the light itself, lit windows, cast shadows.</summary>
public class DayLightTests
{
    /// <summary>
    /// A plain sum of the channels, not a perceptual brightness: it serves only to rank one light
    /// against another.
    /// </summary>
    private static float Brightness(Vector3 light) => light.X + light.Y + light.Z;

    [Fact]
    public void The_day_grows_dark_towards_night_and_rain_takes_the_sun_and_wets_the_ground()
    {
        // Light on an upward face 0.1 above the ground, low enough for rain to count it as wet
        // road.
        float Top(TimeOfDay t, Weather w) => Brightness(new Lighting(DayLight.For(t, w)).At(new Vector3(0, 1, 0), 0.1f));
        Assert.True(Top(TimeOfDay.Noon, Weather.Clear) > Top(TimeOfDay.Dusk, Weather.Clear));
        Assert.True(Top(TimeOfDay.Dusk, Weather.Clear) > Top(TimeOfDay.Night, Weather.Clear));
        Assert.True(Top(TimeOfDay.Morning, Weather.Clear) > Top(TimeOfDay.Night, Weather.Clear));
        foreach (var t in Enum.GetValues<TimeOfDay>())
        {
            var dry = DayLight.For(t, Weather.Clear);
            var wet = DayLight.For(t, Weather.Rain);
            Assert.True(Brightness(wet.SunColor) < Brightness(dry.SunColor), $"{t}: clouds hide the sun");
            Assert.True(Top(t, Weather.Rain) < Top(t, Weather.Clear), $"{t}: wet ground is darker");
            // A roof well above the ground is not the wet road: only the sun it lost darkens it.
            var roof = new Lighting(wet).At(new Vector3(0, 1, 0), 12f);
            var road = new Lighting(wet).At(new Vector3(0, 1, 0), 0.1f);
            Assert.True(Brightness(road) < Brightness(roof));
        }
        Assert.True(DayLight.For(TimeOfDay.Night, Weather.Clear).Horizon.R < 60, "the night sky is dark");
        // The sun stands low in the morning and at dusk, high at noon.
        Assert.True(DayLight.For(TimeOfDay.Noon, Weather.Clear).SunDirection.Y > 2 * DayLight.For(TimeOfDay.Morning, Weather.Clear).SunDirection.Y);
        Assert.True(DayLight.For(TimeOfDay.Dusk, Weather.Clear).SunDirection.Y < 0.3f);
    }

    /// <summary>
    /// The colour is blended channel by channel: at darkness 0.6, red goes from 40 towards 250 by
    /// 0.6 * 210 = 126, giving 166. The glow equals the darkness.
    /// </summary>
    [Theory]
    [InlineData(0f, 40, 0f)]
    [InlineData(0.6f, 40 + (int)(0.6f * 210), 0.6f)]
    [InlineData(1f, 250, 1f)]
    public void A_window_turns_to_its_night_colour_as_far_as_it_is_dark(float darkness, int red, float glow)
    {
        var runtime = new Runtime();
        Visual v = null!;
        runtime.Scenes.Add("one", s => v = s.CreateObject("Window").AddComponent<Visual>());
        runtime.Start();
        v.Color = new Rgba(40, 50, 60);
        v.NightColor = new Rgba(250, 200, 120);
        var (colour, g) = VisualWriter.Lit(v, darkness);
        // One step either way is allowed, so the test does not depend on how the blend rounds to a
        // byte.
        Assert.InRange(colour.R, red - 1, red + 1);
        Assert.Equal(glow, g, 3);
        // Without a night colour the window keeps its day colour and does not glow, even in full
        // darkness.
        v.NightColor = null;
        Assert.Equal((new Rgba(40, 50, 60), 0f), VisualWriter.Lit(v, 1f));
    }

    [Fact]
    public void A_moving_box_casts_its_shadow_away_from_a_low_sun_and_stays_short_at_noon()
    {
        (float MinX, float MaxX, float MinZ, float MaxZ) Shadow(TimeOfDay t)
        {
            var runtime = new Runtime();
            Visual v = null!;
            runtime.Scenes.Add("one", s =>
            {
                var o = s.CreateObject("Bus");
                v = o.AddComponent<Visual>();
                v.Size = new Vector3(2.5f, 3f, 12f);
                // The centre is 1.85 up and the box 3 high, so it spans 0.35 to 3.35 and its
                // shadow comes from a body raised off the ground.
                v.Offset = new Vector3(0, 1.85f, 0);
            });
            runtime.Start();
            var opaque = new GeometrySet();
            var shadows = new GeometrySet();
            // The shadow goes into the second set, apart from the box's own faces, so the bounds
            // below measure the shadow alone.
            new VisualWriter(new ShapeEmitter(new Lighting(DayLight.For(t, Weather.Clear)))).Write(v, opaque, shadows, groundShadow: true);
            var b = shadows[0];
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            for (int i = 0; i < b.VertexCount; i++)
            {
                minX = MathF.Min(minX, b.Positions[i * 3]);
                maxX = MathF.Max(maxX, b.Positions[i * 3]);
                // Positions are written in the drawing space, z mirrored.
                minZ = MathF.Min(minZ, -b.Positions[i * 3 + 2]);
                maxZ = MathF.Max(maxZ, -b.Positions[i * 3 + 2]);
            }
            return (minX, maxX, minZ, maxZ);
        }
        var noon = Shadow(TimeOfDay.Noon);
        var morning = Shadow(TimeOfDay.Morning);
        var sun = DayLight.For(TimeOfDay.Morning, Weather.Clear).SunDirection;
        // The morning sun is in the east (+x): the shadow reaches out to the west, farther than the noon one.
        Assert.True(sun.X > 0);
        // Only the western edge may move by more than 2; the eastern one stays within 0.5 of noon,
        // because the shadow still begins at the bus.
        Assert.True(morning.MinX < noon.MinX - 2f, $"{morning.MinX} vs {noon.MinX}");
        Assert.InRange(morning.MaxX, noon.MaxX - 0.5f, noon.MaxX + 0.5f);
        // The bus is 2.5 wide, so its shadow can't be narrower; the upper limit is what keeps the
        // noon shadow short.
        Assert.InRange(noon.MaxX - noon.MinX, 2.5f, 6.5f);
    }
}
