namespace Busline.Engine;

public enum ShapeKind
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    /// <summary>A flat rectangle in the object's x-z plane, facing up.</summary>
    Plane,
    /// <summary>A flat rectangle in the object's x-y plane, facing -z.</summary>
    Quad,
    /// <summary>A walking figure, posed from the object's animation parameters.</summary>
    Person,
}
