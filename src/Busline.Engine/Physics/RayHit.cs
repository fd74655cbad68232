using System.Numerics;

namespace Busline.Engine;

/// <summary>Where a ray first met a volume: the point (at the ray's height there), the volume's outward normal in the ground plane, and the distance along the ray.</summary>
public readonly record struct RayHit(Volume Volume, Vector3 Point, Vector3 Normal, float Distance);
