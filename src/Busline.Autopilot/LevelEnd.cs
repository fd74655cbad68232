namespace Busline.Game.Autopilot;

/// <summary>How an attempt at a level has ended so far: not yet, with the success panel, or lost.</summary>
internal enum LevelEnd { None, Won, Lost }
