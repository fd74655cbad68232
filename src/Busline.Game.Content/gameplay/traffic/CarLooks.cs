/*
 * Supplies the traffic's colours and its box widths and heights, chosen by kind of vehicle, from
 * fixed values only. StreetLifeBuilder sizes and paints each pooled car from here once, and
 * StreetLife asks for the paint again when a slot's look number changes.
 */
using Busline.Engine;
using Busline.Traffic;

namespace Busline.Game.Scenes;

/// <summary>The shapes and paint of the traffic's kinds of vehicle.</summary>
internal static class CarLooks
{
    private static readonly Rgba[] CarPaint =
    [
        Rgba.Hex(0xB03A2E), Rgba.Hex(0x2471A3), Rgba.Hex(0xD0D3D4), Rgba.Hex(0x1C2833), Rgba.Hex(0x7D3C98),
        Rgba.Hex(0x117A65), Rgba.Hex(0xA04000), Rgba.Hex(0x5D6D7E), Rgba.Hex(0xF4F6F7), Rgba.Hex(0x1F618D),
    ];

    private static readonly Rgba[] VanPaint = [Rgba.Hex(0xECF0F1), Rgba.Hex(0x566573), Rgba.Hex(0x2E86C1), Rgba.Hex(0x1E8449)];

    public static readonly Rgba TaxiYellow = Rgba.Hex(0xF4C20D);
    public static readonly Rgba BusRed = Rgba.Hex(0xC0392B);
    public static readonly Rgba Glass = Rgba.Hex(0x1B2631);
    public static readonly Rgba Roof = Rgba.Hex(0xE5E8E8);
    public static readonly Rgba Tyres = Rgba.Hex(0x17202A);
    public static readonly Rgba HeadLamp = Rgba.Hex(0xFDFEFE);
    public static readonly Rgba BrakeLamp = Rgba.Hex(0xE74C3C);
    /// <summary>A tail lamp that is lit but not braking: a deeper red than the brake light.</summary>
    public static readonly Rgba TailLamp = Rgba.Hex(0xB0201C);
    public static readonly Rgba Indicator = Rgba.Hex(0xF39C12);

    /// <summary>
    /// The look wraps round the palette, so 13 gives a car the fourth of ten colours; it must not
    /// be negative, or the array index fails.
    /// </summary>
    public static Rgba Paint(VehicleKind kind, int look) => kind switch
    {
        VehicleKind.Taxi => TaxiYellow,
        VehicleKind.Bus => look % 2 == 0 ? BusRed : Rgba.Hex(0x2874A6),
        VehicleKind.Van => VanPaint[look % VanPaint.Length],
        _ => CarPaint[look % CarPaint.Length],
    };

    /// <summary>
    /// Measured from the ground, wheels included: a car's 1.45 less 0.32 of wheel and 0.65 of body
    /// leaves about 0.48 for the cabin.
    /// </summary>
    public static float Height(VehicleKind kind) => kind switch
    {
        VehicleKind.Bus => 3.0f,
        VehicleKind.Van => 2.3f,
        _ => 1.45f,
    };

    /// <summary>
    /// Also sets the collision box, so a wider value changes what the bus hits.
    /// </summary>
    public static float Width(VehicleKind kind) => kind switch
    {
        VehicleKind.Bus => 2.5f,
        VehicleKind.Van => 2.0f,
        _ => 1.8f,
    };
}
