/*
 * Guards the tuning figures from two sides: VehicleController must reject unusable ones when they
 * are assigned, and each bus in BusCatalog must lie within plausible limits.
 */
using Busline.Game.Scenes;
using Busline.Vehicle;

namespace Busline.Vehicle.Tests;

/// <summary>Handling figures that would make the model meaningless are refused where the bus is defined.</summary>
public class VehicleTuningTests
{
    private static readonly VehicleTuning Good = BusCatalog.Handling(0);

    public static TheoryData<string> BadFigures => new() { "axles", "mass", "steer", "speed", "grip" };

    [Theory]
    [MemberData(nameof(BadFigures))]
    public void A_controller_refuses_figures_it_cannot_drive_with(string what)
    {
        // Each arm spoils one aspect of a valid tuning, so a refusal can only come from that
        // aspect. The last arm takes any name not listed above it, so a new entry in BadFigures
        // needs its own arm.
        var bad = what switch
        {
            "axles" => Good with { FrontAxleZ = -3f, RearAxleZ = 2f },
            "mass" => Good with { Mass = 0 },
            "steer" => Good with { MaxSteerAngle = 90 },
            "speed" => Good with { TopSpeed = float.NaN },
            _ => Good with { RearGrip = -1 },
        };
        var controller = new VehicleController();
        Assert.Throws<ArgumentException>(() => controller.Tuning = bad);
        // A refused value must not be stored: reading Tuning still throws, as nothing valid was
        // ever assigned.
        Assert.Throws<InvalidOperationException>(() => controller.Tuning);
    }

    [Fact]
    public void Every_bus_of_the_catalogue_has_figures_in_the_range_of_a_city_bus()
    {
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            var s = BusCatalog.Handling(i);
            Assert.InRange(s.TopSpeed, 14f, 18f);
            Assert.InRange(s.Wheelbase, 4.5f, 8f);
            Assert.InRange(s.Mass, 8000f, 20000f);
            Assert.Equal(BusCatalog.Look(i).Length, s.Length);
        }
    }
}
