/*
 * Exercises EEDataManager on small sheets written as JSON into a temporary folder, covering row
 * order, key lookup, refused sheets and reloads. The record types have an int key, a text key, no
 * key and a bool key, and the sheet class bound to a record also gives the file its name. A test
 * writes its sheets, calls Load with an explicit list of sheet types, then checks the returned
 * count, the lookups and the captured log lines.
 */
using System.Text.Json.Serialization;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;

namespace TamselBingo.Tests.Config;

#pragma warning disable CS0649 // filled by the loader
internal sealed class IntKeyed_Record
{
    /// <summary>
    /// JSON names match the private fields, underscore included, and JsonInclude lets the
    /// serializer fill them. The TableKey attribute marks the field that GetConfig looks up by.
    /// </summary>
    [JsonInclude, TableKey] private int _Id;
    /// <summary>
    /// The defaults on this field and the next let a row leave them out. An explicit null
    /// overwrites the default and gets the sheet refused with "no value for" and the field name.
    /// </summary>
    [JsonInclude] private string _Name = "";
    [JsonInclude] private List<int> _Values = [];

    public int Id => _Id;
    public string Name => _Name;
    public IReadOnlyList<int> Values => _Values;
}

internal sealed class TextKeyed_Record
{
    /// <summary>
    /// A row without _Name keeps this empty text, which is refused as a key: {"_Weight": 3} gives
    /// "row 0 has an empty key".
    /// </summary>
    [JsonInclude, TableKey] private string _Name = "";
    [JsonInclude] private int _Weight;

    public string Name => _Name;
    public int Weight => _Weight;
}

internal sealed class NoKey_Record
{
    /// <summary>
    /// It has the same name as the key of IntKeyed_Record but no TableKey, which shows that the key
    /// is found by attribute and not by name.
    /// </summary>
    [JsonInclude] private int _Id;

    public int Id => _Id;
}

internal sealed class BoolKey_Record
{
    /// <summary>
    /// The attribute is present but the type is not accepted, so this fault is reported differently
    /// from a missing key.
    /// </summary>
    [JsonInclude, TableKey] private bool _Flag;

    public bool Flag => _Flag;
}
#pragma warning restore CS0649

internal sealed class Test_IntKeyed_Sheet : ConfigSheet<IntKeyed_Record>;
internal sealed class Test_TextKeyed_Sheet : ConfigSheet<TextKeyed_Record>;
internal sealed class Test_NoKey_Sheet : ConfigSheet<NoKey_Record>;
internal sealed class Test_BoolKey_Sheet : ConfigSheet<BoolKey_Record>;

[Collection("World")]
public sealed class TableStoreTests : IDisposable
{
    /// <summary>
    /// Loading all four means that sheets without a file also log a fault, so a test using this
    /// list has to pick out its lines by sheet name.
    /// </summary>
    private static readonly Type[] AllTestSheets =
        [typeof(Test_IntKeyed_Sheet), typeof(Test_TextKeyed_Sheet), typeof(Test_NoKey_Sheet), typeof(Test_BoolKey_Sheet)];

    private readonly string root = Path.Combine(Path.GetTempPath(), "tamsel-tables-" + Guid.NewGuid().ToString("N"));
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly List<string> logs = [];
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the store, the folder and the log
    /// list start out empty.
    /// </summary>
    private readonly EEDataManager store = new();

    public TableStoreTests()
    {
        MainController.ResetWorld(new ManualGameClock(new DateTime(2025, 12, 26, 10, 0, 0)), 1);
        Directory.CreateDirectory(Path.Combine(root, EEDataManager.TablesFolder));
        Log.Sink = (_, text) => logs.Add(text);
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// WriteAllText replaces an existing file, which lets a test write the good sheets first and
    /// then spoil one of them.
    /// </summary>
    private void WriteSheet(string sheetName, string json) =>
        File.WriteAllText(Path.Combine(root, EEDataManager.TablesFolder, sheetName + ".json"), json);

    private void WriteGoodSheets()
    {
        // The keys 30, 10, 20 are in neither rising nor falling order, so sorting by key in either
        // direction would show up in the order check.
        WriteSheet(nameof(Test_IntKeyed_Sheet), """
            {"elements": [
              {"_Id": 30, "_Name": "thirty", "_Values": [3, 0]},
              {"_Id": 10, "_Name": "ten", "_Values": []},
              {"_Id": 20, "_Name": "twenty", "_Values": [2]}
            ]}
            """);
        WriteSheet(nameof(Test_TextKeyed_Sheet), """{"elements": [{"_Name": "Gold", "_Weight": 5}, {"_Name": "Cash", "_Weight": 7}]}""");
    }

    [Fact]
    public void Good_sheets_keep_stored_order_and_answer_by_exact_key()
    {
        WriteGoodSheets();

        var registered = store.Load(root, [typeof(Test_IntKeyed_Sheet), typeof(Test_TextKeyed_Sheet)]);

        Assert.Equal(2, registered);
        Assert.Equal([30, 10, 20], store.GetAllConfig<IntKeyed_Record>().Select(r => r.Id));
        Assert.Equal("twenty", store.GetConfig<IntKeyed_Record>(20)?.Name);
        Assert.Equal([3, 0], store.GetConfig<IntKeyed_Record>(30)!.Values);
        // An unknown key gives null and does not throw.
        Assert.Null(store.GetConfig<IntKeyed_Record>(40));
        Assert.Equal(7, store.GetConfig<TextKeyed_Record>("Cash")?.Weight);
        // Text keys must match exactly: "gold" differs from "Gold" by case and "Gold " by a
        // trailing space, and neither finds the row.
        Assert.Null(store.GetConfig<TextKeyed_Record>("gold"));
        Assert.Null(store.GetConfig<TextKeyed_Record>("Gold "));
        // A key of the other kind finds nothing rather than throwing.
        Assert.Null(store.GetConfig<TextKeyed_Record>(1));
        Assert.Contains("config: 2 sheets registered", logs);
    }

    [Fact]
    public void GetAllConfig_hands_out_a_fresh_list_each_time()
    {
        WriteGoodSheets();
        store.Load(root, [typeof(Test_IntKeyed_Sheet)]);

        // If the store handed out its own list, clearing it here would lose the three rows for the
        // next caller.
        var first = store.GetAllConfig<IntKeyed_Record>();
        first.Clear();

        Assert.Equal(3, store.GetAllConfig<IntKeyed_Record>().Count);
    }

    /// <summary>
    /// Each row holds a sheet name, the JSON that replaces its file and a piece of the expected log
    /// line. The misspelt _Nmae shows that an unknown field makes the whole sheet unreadable rather
    /// than being ignored. Rows are counted from 0 in the messages.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSheets => new()
    {
        { nameof(Test_IntKeyed_Sheet), """{"elements": [{"_Id": 1, "_Name": "a"}, {"_Id": 1, "_Name": "b"}]}""", "duplicate key 1" },
        { nameof(Test_TextKeyed_Sheet), """{"elements": [{"_Name": "Gold"}, {"_Name": "Gold"}]}""", "duplicate key Gold" },
        { nameof(Test_NoKey_Sheet), """{"elements": [{"_Id": 1}]}""", "has no key field" },
        { nameof(Test_BoolKey_Sheet), """{"elements": [{"_Flag": true}]}""", "neither int nor text" },
        { nameof(Test_IntKeyed_Sheet), """{"elements": [{"_Id": "one"}]}""", "unreadable JSON" },
        { nameof(Test_IntKeyed_Sheet), """{"elements": [{"_Id": 1, "_Nmae": "typo"}]}""", "unreadable JSON" },
        { nameof(Test_IntKeyed_Sheet), """{"elements": [{"_Id": 1, "_Values": null}]}""", "no value for _Values" },
        { nameof(Test_TextKeyed_Sheet), """{"elements": [{"_Name": "Gold"}, {"_Name": null}]}""", "no value for _Name" },
        { nameof(Test_TextKeyed_Sheet), """{"elements": [{"_Weight": 3}]}""", "row 0 has an empty key" },
        { nameof(Test_IntKeyed_Sheet), """{"elements": [null]}""", "row 0 is empty" },
        { nameof(Test_IntKeyed_Sheet), """{"rows": []}""", "unreadable JSON" },
        { nameof(Test_IntKeyed_Sheet), """{"elements": [""", "unreadable JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenSheets))]
    public void A_broken_sheet_is_absent_and_its_fault_logged_by_name(string sheetName, string json, string fault)
    {
        WriteGoodSheets();
        WriteSheet(sheetName, json);

        var registered = store.Load(root, AllTestSheets);

        // One faulty sheet must give exactly one line, even where its JSON could be faulted for
        // more than one reason. The colon after the name keeps the match to this sheet's own
        // lines.
        var line = Assert.Single(logs, l => l.StartsWith($"config sheet {sheetName}:", StringComparison.Ordinal));
        Assert.Contains(fault, line);
        // The count that Load returns, the store's own count and the summary line must agree,
        // whichever sheet was refused.
        Assert.Equal(registered, store.SheetCount);
        Assert.Contains($"config: {registered} sheets registered", logs);
        switch (sheetName)
        {
            case nameof(Test_IntKeyed_Sheet):
                // A refused sheet answers like one that was never loaded: an empty list rather
                // than null, and nothing for key 1, although several of the broken texts contain
                // that row.
                Assert.Empty(store.GetAllConfig<IntKeyed_Record>());
                Assert.Null(store.GetConfig<IntKeyed_Record>(1));
                Assert.True(store.IsLoaded<TextKeyed_Record>());
                break;
            case nameof(Test_TextKeyed_Sheet):
                Assert.False(store.IsLoaded<TextKeyed_Record>());
                // Several of the broken texts have a good "Gold" row before the faulty one, so
                // this also shows that rows read before a fault are not kept.
                Assert.Null(store.GetConfig<TextKeyed_Record>("Gold"));
                Assert.True(store.IsLoaded<IntKeyed_Record>());
                break;
            default:
                // The broken sheet is one of the two that never had a good file, so both good
                // sheets register and the count is 2.
                Assert.Equal(2, registered);
                break;
        }
    }

    [Fact]
    public void A_missing_asset_is_logged_and_the_other_sheets_still_load()
    {
        // Only the text sheet gets a file. The int sheet comes first in the list, so its failure
        // must not end the load.
        WriteSheet(nameof(Test_TextKeyed_Sheet), """{"elements": [{"_Name": "Key", "_Weight": 1}]}""");

        var registered = store.Load(root, [typeof(Test_IntKeyed_Sheet), typeof(Test_TextKeyed_Sheet)]);

        Assert.Equal(1, registered);
        Assert.Contains(logs, l => l.StartsWith("config sheet Test_IntKeyed_Sheet: asset Tables/Test_IntKeyed_Sheet.json could not be read", StringComparison.Ordinal));
        Assert.False(store.IsLoaded<IntKeyed_Record>());
        Assert.Equal(1, store.GetConfig<TextKeyed_Record>("Key")?.Weight);
    }

    [Fact]
    public void A_failed_reload_drops_the_copy_loaded_before()
    {
        WriteGoodSheets();
        store.Load(root, [typeof(Test_IntKeyed_Sheet)]);

        // LoadSheetFromJson takes the text directly, without the folder. The duplicate key 2 makes
        // it return false, and the three good rows loaded before must go too rather than linger as
        // old data.
        Assert.False(store.LoadSheetFromJson(typeof(Test_IntKeyed_Sheet), """{"elements": [{"_Id": 2}, {"_Id": 2}]}"""));

        Assert.False(store.IsLoaded<IntKeyed_Record>());
        Assert.Empty(store.GetAllConfig<IntKeyed_Record>());
    }
}
