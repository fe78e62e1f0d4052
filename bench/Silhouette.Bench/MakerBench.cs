using BenchmarkDotNet.Attributes;
using Silhouette.Maker;

namespace Silhouette.Bench;

/// <summary>
/// The maker's cut as a player waits for it, on one core: a 22-cell house at each difficulty (the
/// share code's puzzle of the README), and a 40-square rectangle: too large for the first three (said
/// at once), and at Expert the longest wait the maker has, a search that runs out of its work limit
/// without a cut.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MakerBench
{
    private CellShape house = null!, slab = null!;

    [Params(MakerDifficulty.Easy, MakerDifficulty.Medium, MakerDifficulty.Hard, MakerDifficulty.Expert)]
    public MakerDifficulty Difficulty;

    [GlobalSetup]
    public void Setup()
    {
        ShippedLevels.OneCore();
        house = CellShape.Parse("../\\..|./##\\.|/####\\|######|##..##");
        slab = CellShape.Parse("########|########|########|########|########");
    }

    [Benchmark]
    public bool CutHouse() => MakerCutter.Cut(house, Difficulty, 1, CancellationToken.None).Puzzle != null;

    [Benchmark]
    public bool CutSlab() => MakerCutter.Cut(slab, Difficulty, 1, CancellationToken.None).Puzzle != null;
}
