using System.Diagnostics;
using SkiaSharp;
using TamselBingo.Bot;
using TamselBingo.Core;
using TamselBingo.Desktop.Platform;
using TamselBingo.Engine;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Desktop.Simulation;

/// <summary>
/// --simulate DAYS: a new player's first days played headless, then the report, its table as
/// CSV and its chart written into one folder, whose page's path is printed. The simulated
/// player keeps its record in memory; the player's own record and log are never touched.
/// </summary>
public static class SimulationRun
{
    // What an earlier run left that this one writes anew.
    private static readonly string[] OwnFiles =
    [
        SimulationReport.PageFile, SimulationReport.TableFile, SimulationReport.ChartFile, "events.jsonl", "events.1.jsonl",
    ];

    public static int Run(DesktopOptions options, int days, string dataDirectory, ShutdownSignals signals)
    {
        var folder = Path.GetFullPath(options.Report ?? Path.Combine(dataDirectory, CommandLine.SimulationFolder));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tamsel-bingo: the report folder \"{folder}\" cannot be made: {e.Message}");
            return CommandLine.UsageError;
        }
        // Two simulations into one folder would mix their events.
        if (!DataFolderLock.TryAcquire(folder, out var folderLock, out var problem))
        {
            Console.Error.WriteLine($"tamsel-bingo: {problem}");
            return Program.Failure;
        }
        using var held = folderLock;
        DesktopLog.Install(folder, options.Verbose);
        foreach (var name in OwnFiles)
        {
            try
            {
                File.Delete(Path.Combine(folder, name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"simulation: the old {name} in \"{folder}\" cannot be removed ({e.Message}); no report is written");
                return Program.Failure;
            }
        }

        var seed = options.Host.Seed ?? new GameRandom().Next(int.MaxValue);
        var assetRoot = AssetRootLocator.Find();
        var simulator = new Simulator(new SimulationOptions
        {
            Days = days,
            Seed = seed,
            FirstDay = new SystemGameClock().Now.Date,
            Host = options.Host with { DataDirectory = folder },
            AssetRoot = assetRoot,
            DataDirectory = folder,
        });
        Log.Info($"simulation: {days} days with seed {seed} into \"{folder}\"");
        var watch = Stopwatch.StartNew();
        var result = simulator.Run(() => signals.Requested);
        watch.Stop();
        Log.Info($"simulation: {result.Days.Count} days, {result.Frames} frames in {watch.Elapsed.TotalSeconds:0.0} s");

        var page = Path.Combine(folder, SimulationReport.PageFile);
        if (!Write(Path.Combine(folder, SimulationReport.TableFile), () => System.Text.Encoding.UTF8.GetBytes(SimulationReport.Csv(result)))
            || !Write(Path.Combine(folder, SimulationReport.ChartFile), () => Chart(result, assetRoot))
            || !Write(page, () => System.Text.Encoding.UTF8.GetBytes(SimulationReport.Markdown(result, watch.Elapsed, SimulationReport.ChartFile))))
        {
            return Program.Failure;
        }
        Console.Out.WriteLine(page);
        if (signals.Requested) return signals.ExitCode;
        return result.Completed ? 0 : Program.Failure;
    }

    private static byte[] Chart(SimulationResult result, string assetRoot)
    {
        // The game's own font, so the chart reads the same on any machine.
        using var typeface = SKTypeface.FromFile(Path.Combine(assetRoot, "Fonts", "NotoSans-Regular.ttf"));
        return SimulationChart.Draw(result.Days, typeface);
    }

    private static bool Write(string path, Func<byte[]> content)
    {
        try
        {
            File.WriteAllBytes(path, content());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"simulation: \"{path}\" cannot be written: {e.Message}");
            return false;
        }
    }
}
