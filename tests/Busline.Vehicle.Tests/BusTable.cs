using Busline.Game.Scenes;

namespace Busline.Vehicle.Tests;

/// <summary>Every bus of the catalogue as test data: a bus more is a case more.</summary>
public static class BusTable
{
    public static TheoryData<int> All => [.. Enumerable.Range(0, BusCatalog.Count)];
}
