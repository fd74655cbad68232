namespace Busline.Traffic;

/// <summary>A stop line At metres along an edge, governed by the signal of a junction's group of approaches.</summary>
public readonly record struct StopLineInput(int Edge, float At, int Junction, int Group);
