/*
 * Selects a volume's ground-plane outline; changing it within a world marks a rebuild.
 */
namespace Busline.Engine;

public enum VolumeShape
{
    Box,
    Circle,
}
