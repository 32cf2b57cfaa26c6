/*
 * Checks that EEDataManager gives the same rows, count and log lines whether its sheets were read
 * by ReadAhead or by Load itself. The constructor copies the shipped tables into two temporary
 * folders and damages three sheets in one of them. The tests then load one or both folders and
 * compare what was registered. Log lines are captured in a shared list through Log.Sink, which
 * Dispose puts back before it removes the folders.
 */
using System.Text.Json;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;

namespace TamselBingo.Tests.Config;

/// <summary>Sheets read on a worker while the window opens must register exactly as sheets read on the spot.</summary>
[Collection("World")]
public sealed class TableReadAheadTests : IDisposable
{
    private readonly string broken = NewRoot();
    private readonly string intact = NewRoot();
    /// <summary>
    /// Log.Sink is static, so the old value must be kept and restored. The World collection stops
    /// its test classes from running in parallel while it is replaced.
    /// </summary>
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly List<string> logs = [];

    public TableReadAheadTests()
    {
        MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 12, 26, 10, 0, 0)), 1);
        foreach (var root in new[] { broken, intact })
            foreach (var file in Directory.GetFiles(Path.Combine(ShippedAssets.Root, EEDataManager.TablesFolder)))
                File.Copy(file, Path.Combine(root, EEDataManager.TablesFolder, Path.GetFileName(file)));
        // One sheet unreadable as JSON, one with a duplicate key, one missing: each must be left out with its own log line.
        File.WriteAllText(TablePath(broken, typeof(DrawReward_Wheel_Sheet)), "{ \"elements\": [ ");
        // The duplicate is built by writing the first shipped row twice, so the row itself is
        // valid and the repeated key is the fault that gets reported.
        var box = File.ReadAllText(TablePath(broken, typeof(DrawReward_DrawBox_Sheet)));
        using (var doc = JsonDocument.Parse(box))
        {
            var first = doc.RootElement.GetProperty("elements")[0].GetRawText();
            File.WriteAllText(TablePath(broken, typeof(DrawReward_DrawBox_Sheet)), $"{{ \"elements\": [ {first}, {first} ] }}");
        }
        File.Delete(TablePath(broken, typeof(Statistics_Statistics_Sheet)));
        // A line can be logged from the read-ahead worker while the test thread clears or copies
        // the list, so it is touched only under its lock.
        Log.Sink = (_, text) => { lock (logs) logs.Add(text); };
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        Directory.Delete(broken, recursive: true);
        Directory.Delete(intact, recursive: true);
    }

    [Fact]
    public void Sheets_read_ahead_register_with_the_same_rows_and_log_lines_as_sheets_read_on_the_spot()
    {
        var onTheSpot = LoadAndDescribe(broken, readAhead: false);
        var ahead = LoadAndDescribe(broken, readAhead: true);

        Assert.Equal(onTheSpot.Logs, ahead.Logs);
        Assert.Equal(onTheSpot.Sheets, ahead.Sheets);
        // Three sheets were damaged, by cut-off JSON, a doubled row and a deleted file, so three
        // fewer than the full set register.
        Assert.Equal(EEDataManager.SheetTypes.Count - 3, ahead.Count);
        Assert.Contains(ahead.Logs, l => l.Contains("DrawReward_Wheel_Sheet: unreadable JSON", StringComparison.Ordinal));
        Assert.Contains(ahead.Logs, l => l.Contains("DrawReward_DrawBox_Sheet: duplicate key", StringComparison.Ordinal));
        Assert.Contains(ahead.Logs, l => l.Contains("Statistics_Statistics_Sheet: asset Tables/Statistics_Statistics_Sheet.json could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_load_takes_the_sheets_read_ahead_of_its_own_folder_once()
    {
        var store = new EEDataManager();
        await EEDataManager.ReadAhead(intact);
        // Deleting the file after the awaited read tells the two sources apart: a load that went
        // to the folder would register one sheet fewer.
        File.Delete(TablePath(intact, typeof(DrawReward_Wheel_Sheet)));

        // What was read before the file went is what registers...
        Assert.Equal(EEDataManager.SheetTypes.Count, store.Load(intact));
        Assert.True(store.IsLoaded<Wheel_Record>());
        // ...and only once: the next load reads the folder as it is now.
        Assert.Equal(EEDataManager.SheetTypes.Count - 1, store.Load(intact));
    }

    [Fact]
    public async Task A_read_ahead_of_another_folder_is_dropped()
    {
        var store = new EEDataManager();
        await EEDataManager.ReadAhead(broken);

        Assert.Equal(EEDataManager.SheetTypes.Count, store.Load(intact));
        // Mended after the read ahead: a load that still used it would miss the mended sheet.
        File.Copy(TablePath(intact, typeof(DrawReward_Wheel_Sheet)), TablePath(broken, typeof(DrawReward_Wheel_Sheet)), overwrite: true);
        // The wheel sheet is whole again, so two faults remain: the doubled row and the deleted
        // file. A stale read ahead would give three fewer instead of two.
        Assert.Equal(EEDataManager.SheetTypes.Count - 2, store.Load(broken));
    }

    private (List<string> Logs, List<string> Sheets, int Count) LoadAndDescribe(string root, bool readAhead)
    {
        lock (logs) logs.Clear();
        var store = new EEDataManager();
        // The task is not awaited, so Load can meet a read that is still running and must still
        // give the same result.
        if (readAhead) EEDataManager.ReadAhead(root);
        var count = store.Load(root);
        var sheets = new List<string>();
        foreach (var sheet in EEDataManager.SheetTypes)
        {
            // The record type is the type argument of the sheet's base class. It closes the
            // generic GetAllConfig through reflection, and GetMethod by name alone needs that
            // method to have a single public overload.
            var record = sheet.BaseType!.GetGenericArguments()[0];
            var rows = typeof(EEDataManager).GetMethod(nameof(EEDataManager.GetAllConfig))!.MakeGenericMethod(record).Invoke(store, null);
            sheets.Add($"{sheet.Name}: {JsonSerializer.Serialize(rows)}");
        }
        lock (logs) return ([.. logs], sheets, count);
    }

    private static string NewRoot()
    {
        var root = Path.Combine(Path.GetTempPath(), "tamsel-readahead-" + Guid.NewGuid().ToString("N"));
        // The tables folder is made here because File.Copy does not create missing directories.
        Directory.CreateDirectory(Path.Combine(root, EEDataManager.TablesFolder));
        return root;
    }

    private static string TablePath(string root, Type sheet) => Path.Combine(root, EEDataManager.TablesFolder, sheet.Name + ".json");
}
