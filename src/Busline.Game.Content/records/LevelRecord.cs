namespace Busline.Game.Records;

/// <summary>The best a player has done in one level: stars 1 to 3, and the most seconds left on the countdown at a win.</summary>
public readonly record struct LevelRecord(int Stars, float SecondsLeft);
