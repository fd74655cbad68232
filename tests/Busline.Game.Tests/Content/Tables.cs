using Busline.Game.City;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.Content;

/// <summary>The game's buses and levels as test data, taken from their tables: a record more is a case more.</summary>
public static class Tables
{
    public static TheoryData<int> Buses => [.. Enumerable.Range(0, BusCatalog.Count)];

    /// <summary>Every bus but the first, which is owned from the start: the ones a player buys.</summary>
    public static TheoryData<int> BoughtBuses => [.. Enumerable.Range(1, BusCatalog.Count - 1)];

    public static TheoryData<int> Levels => [.. Enumerable.Range(0, LevelTable.All.Count)];

    public static int LastBus => BusCatalog.Count - 1;
    public static int LastLevel => LevelTable.All.Count - 1;
}
