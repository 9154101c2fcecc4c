using BenchmarkDotNet.Attributes;
using Nettlerun.Game.Core;

namespace Nettlerun.Bench.Data;

/// <summary>
/// The player data path on the embedded store. Bars: SaveManager.SaveData of a full record serialised and
/// committed (the store has confirmed, SaveGameSuccess raised) in at most 3 ms p50; catalogue and player loaded
/// through SaveManager.LoadData (LoadGameSuccess raised) in at most 20 ms.
/// </summary>
[Config(typeof(PlayerDataConfig))]
public class PlayerDataBenchmarks
{
    private PlayerDataRig rig = null!;

    [GlobalSetup]
    public void Setup() => rig = new PlayerDataRig();

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark(Description = "SaveData, full record, to committed")]
    public void SaveToCommit() => rig.SaveAndWait();

    [Benchmark(Description = "SaveData, full record, to committed and own echo handled")]
    public void SaveToCommitAndEcho() => rig.SaveAndWaitForEcho();

    [Benchmark(Description = "LoadData, catalogue then player")]
    public void LoadCatalogueAndPlayer() => rig.LoadAndWait();

    [Benchmark(Description = "Serialise the full record alone")]
    public string SerializeRecord() => DataJson.Serialize(rig.Record);
}
