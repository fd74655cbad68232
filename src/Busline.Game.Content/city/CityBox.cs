using System.Numerics;

namespace Busline.Game.City;

/// <summary>A static box of the city's surface (road, mark, kerb, pavement, grass...): centre, full size, yaw, colour 0xRRGGBB.</summary>
public readonly record struct CityBox(SurfaceKind Kind, Vector3 Center, Vector3 Size, float YawDegrees, uint Rgb);
