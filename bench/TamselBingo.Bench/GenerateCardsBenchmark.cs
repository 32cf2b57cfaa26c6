using BenchmarkDotNet.Attributes;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Hosting;
using TamselBingo.Game;

namespace TamselBingo.Bench;

/// <summary>Card generation for one game of 1, 2 and 4 cards, with the shipped tables and a new player.</summary>
[MemoryDiagnoser]
public class GenerateCardsBenchmark
{
    [Params(1, 2, 4)]
    public int PanelNum { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Some seeds leave a card short and the generator says so; writing that to the console
        // would be measured as generation time.
        TamselBingo.Engine.Log.Sink = (_, _) => { };
        MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 12, 26, 10, 0, 0, DateTimeKind.Local)), 12345);
        PrefsUtil.Store = new InMemoryPrefsStore();
        MainController.LoadAllConfig(AssetRootLocator.Find());
        MainController.DataMgr.LoadData();
        // The first call builds the generator's reusable buffers.
        MainController.GameMgr.GenerateCards(PanelNum);
    }

    [Benchmark]
    public List<CardBingoInfo[,]> GenerateCards() => MainController.GameMgr.GenerateCards(PanelNum);
}
