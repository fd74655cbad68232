namespace Busline.Vehicle.Tests;

/// <summary>The five buses as test data.</summary>
public static class BusTable
{
    public static TheoryData<int> All => new() { 0, 1, 2, 3, 4 };
}
