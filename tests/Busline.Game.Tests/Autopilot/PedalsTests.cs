/*
 * Checks that Pedals.Unshape undoes SteerShaping.Shape: the raw input it returns, shaped with the
 * same dead zone and sensitivity, must give the wanted steering back to three decimals.
 */
using Busline.Game.Autopilot;
using Busline.Vehicle;

namespace Busline.Game.Tests.Autopilot;

public class PedalsTests
{
    [Theory]
    [InlineData(0.5f, 0.08f, 1f)]
    [InlineData(-0.5f, 0.08f, 1.1f)]
    [InlineData(0.03f, 0.08f, 1.1f)]
    [InlineData(-0.97f, 0.2f, 0.9f)]
    [InlineData(0.25f, 0f, 4f)]
    [InlineData(1f, 0.08f, 0.25f)]
    public void The_steering_asked_for_is_what_the_controls_shaping_gives(float wanted, float deadZone, float sensitivity)
    {
        float raw = Pedals.Unshape(wanted, deadZone, sensitivity);
        // The raw value has to stay within what a control can deliver, even for full steering at
        // sensitivity 0.25.
        Assert.InRange(MathF.Abs(raw), 0f, 1f);
        Assert.Equal(wanted, SteerShaping.Shape(raw, deadZone, sensitivity), 3);
    }

    [Fact]
    public void No_steering_asked_for_gives_no_input()
    {
        Assert.Equal(0f, Pedals.Unshape(0f, 0.08f, 1.1f));
    }
}
