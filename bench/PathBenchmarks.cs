/*
 * Times single path searches by calling PathSearch directly on three grids that Setup builds once:
 * one open, one with scattered blocks and one crossed by walls. No physics world takes part,
 * because the obstacles are written straight into the nodes after the scan. The benchmarks share
 * these grids and only hand them to the searches, with end points given as world positions around
 * the origin.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gridbots.Engine.Paths;

namespace Gridbots.Bench;

/// <summary>Searches on a 118 × 118 grid of unit nodes (the grid of a two-unit match) with walls across it.</summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private GridGraph _grid = null!;
    private GridGraph _blocks = null!;
    private GridGraph _maze = null!;

    private static GridGraph Open()
    {
        var g = new GridGraph();
        g.SetDimensions(118, 118, 1);
        g.Scan(null);
        return g;
    }

    [GlobalSetup]
    public void Setup()
    {
        _grid = Open();
        // About 1800 blocked cells: 600 cast blocks of three cells, scattered.
        _blocks = Open();
        // The fixed seed gives the same blocks in every run, which keeps timings comparable.
        var random = new Random(5);
        for (int i = 0; i < 600; i++)
        {
            int x = random.Next(118), y = random.Next(118);
            // A block is cut off at the edge of the grid: x = 117 blocks one cell, x = 116 two.
            // Cuts and overlaps can only lower the total from 1800.
            for (int d = 0; d < 3 && x + d < 118; d++) _blocks.SetWalkable(x + d, y, false);
        }
        // The worst case: walls with gaps at alternate ends make the only path wind over the whole field.
        _maze = Open();
        for (int wall = 0; wall < 5; wall++)
        {
            // Walls stand at x = 15, 35, 55, 75 and 95. Even walls leave y 108 to 117 open, odd
            // ones y 0 to 10.
            int x = 15 + wall * 20;
            for (int y = 0; y < 118; y++)
                if (wall % 2 == 0 ? y < 108 : y > 10) _maze.SetWalkable(x, y, false);
        }
    }

    [Benchmark(Description = "plain path between the two start points of a match")]
    public PathResult MatchStart() => PathSearch.FindPath(_blocks, new Vector3(-3.5f, -3.5f, 0), new Vector3(3.5f, -3.5f, 0));

    [Benchmark(Description = "plain path corner to corner, open field")]
    public PathResult CornerOpen() => PathSearch.FindPath(_grid, new Vector3(-58, -58, 0), new Vector3(58, 58, 0));

    [Benchmark(Description = "plain path corner to corner, 1800 blocked cells")]
    public PathResult CornerBlocks() => PathSearch.FindPath(_blocks, new Vector3(-58, -58, 0), new Vector3(58, 58, 0));

    [Benchmark(Description = "plain path corner to corner through five walls (worst case)")]
    public PathResult CornerMaze() => PathSearch.FindPath(_maze, new Vector3(-58, -58, 0), new Vector3(58, 58, 0));

    [Benchmark(Description = "flee path (length 0, spread 2000, aim 1)")]
    public PathResult Flee() => PathSearch.FindFleePath(_grid, new Vector3(0, 0, 0), new Vector3(2, 1, 0), 0, 2000, 1);

    [Benchmark(Description = "constant path of 4 units")]
    public PathResult Constant() => PathSearch.FindConstantPath(_grid, new Vector3(0, 0, 0), 4000);
}
