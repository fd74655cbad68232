using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Autopilot;

/// <summary>What the autopilot is asked to do: how many levels to win in a row, and with which bus.</summary>
public sealed record AutopilotOptions
{
    /// <summary>Levels to win, starting from the highest open one; every level by default.</summary>
    public int Levels { get; init; } = LevelTable.All.Count;

    /// <summary>The bus to drive; one that is not owned yet is bought if the coins allow.</summary>
    public int BusIndex { get; init; }

    /// <summary>Who drives the bus.</summary>
    public DriverKind Driver { get; init; } = DriverKind.Pilot;

    /// <summary>How often a lost level is played again before the run stops with a failure.</summary>
    public int RetriesPerLevel { get; init; } = 1;

    /// <summary>Simulated seconds a level may take beyond its countdown before the autopilot gives the attempt up.</summary>
    public float StuckMargin { get; init; } = 150f;

    /// <summary>Seconds the autopilot waits in a menu for the button it needs before it stops with a failure.</summary>
    public float MenuPatience { get; init; } = 60f;

    public AutopilotOptions Validated()
    {
        if (Levels < 1) throw new ArgumentOutOfRangeException(nameof(Levels), Levels, "the autopilot plays at least one level");
        if (BusIndex < 0 || BusIndex >= BusCatalog.Count)
            throw new ArgumentOutOfRangeException(nameof(BusIndex), BusIndex, $"there are {BusCatalog.Count} buses");
        if (!Enum.IsDefined(Driver)) throw new ArgumentOutOfRangeException(nameof(Driver), Driver, "no such driver");
        if (RetriesPerLevel < 0) throw new ArgumentOutOfRangeException(nameof(RetriesPerLevel), RetriesPerLevel, "retries cannot be negative");
        if (!(StuckMargin > 0) || !(MenuPatience > 0)) throw new ArgumentOutOfRangeException(nameof(StuckMargin), "time limits must be positive");
        return this;
    }
}
