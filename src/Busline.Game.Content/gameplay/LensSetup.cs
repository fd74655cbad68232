/*
 * Sets a lens's depth and field of view, returning it for chaining.
 */
using Busline.Engine;

namespace Busline.Game.Scenes;

internal static class LensSetup
{
    public static CameraLens Apply(this CameraLens lens, int depth, float fov)
    {
        lens.Depth = depth;
        lens.FieldOfView = fov;
        return lens;
    }
}
