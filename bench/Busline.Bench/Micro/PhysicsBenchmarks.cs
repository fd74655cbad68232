using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busline.Engine;

namespace Busline.Bench.Micro;

/// <summary>
/// A frame of the physics city (a bus driven in a circle through 20 zones among 600 boxes, 30 walkers on their
/// agents), and one path planned corner to corner through the blocks of a 400 m grid.
/// </summary>
public class PhysicsBenchmarks
{
    private Runtime _city = null!;
    private Runtime _gridRuntime = null!;
    private NavigationGrid _grid = null!;
    private readonly List<Vector3> _path = new(64);

    [GlobalSetup]
    public void Setup()
    {
        _city = new Runtime();
        _city.Scenes.Add("PhysicsBench", scene => PhysicsBench.BuildCity(scene, out _));
        _city.Start();
        for (int i = 0; i < 600; i++) _city.Step(1f / 60f);

        Scene grid = null!;
        _gridRuntime = new Runtime();
        _gridRuntime.Scenes.Add("Grid", s =>
        {
            grid = s;
            PhysicsBench.BuildGrid(s);
        });
        _gridRuntime.Start();
        _grid = grid.Navigation;
        _grid.EnsureBuilt();
    }

    [Benchmark]
    public void CityFrame() => _city.Step(1f / 60f);

    [Benchmark]
    public bool PathThroughBlocks() => _grid.FindPath(new Vector3(-195, 0, -195), new Vector3(195, 0, 195), _path);

    [GlobalCleanup]
    public void Cleanup()
    {
        _city.Dispose();
        _gridRuntime.Dispose();
    }
}
