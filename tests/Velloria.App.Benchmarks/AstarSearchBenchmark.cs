using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velloria.App.Pathfinding;

namespace Velloria.App.Benchmarks;

/// <summary>
/// One search across a 512×512 grid with walls: long walls with gaps that force detours, and scattered
/// single walls. The grid is set up once; every search recycles the nodes of the one before, so after
/// the warm-up a search allocates nothing (the memory column shows it).
/// </summary>
[MemoryDiagnoser]
public class AstarSearchBenchmark
{
    private const int Size = 512;

    private readonly Vector3 _from = new(2f, 0f, 2f);
    private readonly Vector3 _to = new(Size - 3, 0f, Size - 3);

    [GlobalSetup]
    public void Setup()
    {
        AstarV2.SetMapSize(Size, Size);
        var random = new Random(512);
        for (var x = 0; x < Size; x++)
        {
            for (var z = 0; z < Size; z++)
            {
                if (random.NextDouble() < 0.15) AstarV2.ChangeBlock(x, z, 1);
            }
        }

        // Every 64 columns a wall across the grid with one gap, alternating between the top and the bottom.
        for (var x = 64; x < Size; x += 64)
        {
            var gap = (x / 64) % 2 == 0 ? 8 : Size - 9;
            for (var z = 0; z < Size; z++)
            {
                if (Math.Abs(z - gap) > 2) AstarV2.ChangeBlock(x, z, 1);
            }
        }

        AstarV2.ChangeBlock(2, 2, 0);
        AstarV2.ChangeBlock(Size - 3, Size - 3, 0);
        if (!AstarV2.FindPath(_from, _to, -1, true, out _)) throw new InvalidOperationException("The benchmark grid has no way across");
    }

    [Benchmark]
    public bool FindPathAcross() => AstarV2.FindPath(_from, _to, -1, true, out _);
}
