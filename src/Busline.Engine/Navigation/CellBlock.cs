namespace Busline.Engine;

/// <summary>A block of grid cells, corners included: what a paint may have changed.</summary>
internal readonly record struct CellBlock(int X0, int Y0, int X1, int Y1);
