/*
 * Checks the file-backed prefs store against a real temporary directory: what a flush writes, what
 * a new store over the same directory reads back, and how it recovers from damaged, missing or
 * busy files. Building a second FilePrefsStore stands for a restart, since loading happens in the
 * constructor. Expected file names and log lines rest on the stopped clock and the captured log of
 * DataWorld.
 */
using System.Globalization;
using System.Text;
using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Tests.Data;

/// <summary>
/// Shares a collection with the other tests that reset the static world; xUnit does not run the
/// tests of one collection in parallel, so they cannot swap the clock or log sink under each other.
/// </summary>
[Collection("World")]
public sealed class FilePrefsStoreTests : IDisposable
{
    /// <summary>
    /// No player record is needed, only the captured log and the clock stopped at 2025-12-26
    /// 10:00:00, which yields the 20251226-100000 stamp in the names of files set aside.
    /// </summary>
    private readonly DataWorld world = new(load: false);
    /// <summary>
    /// Unique for each test instance and not created here: the store makes it, or a test that
    /// plants files first does.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tamsel-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        world.Dispose();
        // The check lets clean-up pass when a test failed before the directory came into being.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Every_kind_of_entry_survives_a_flush_and_a_restart_under_a_comma_culture()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // French formatting would write 1.5 as 1,5, which is not a JSON number, so the store
            // must format and parse without regard to the current culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            var store = new FilePrefsStore(dir);
            store.Set("i", PrefsValue.OfInt(-7));
            store.Set("f", PrefsValue.OfFloat(1.5f));
            // JSON has no number literal for NaN or infinity, so these two need a form of their
            // own to survive the round trip.
            store.Set("nan", PrefsValue.OfFloat(float.NaN));
            store.Set("big", PrefsValue.OfFloat(float.PositiveInfinity));
            store.Set("t", PrefsValue.OfText("caf\u00e9 \"\u4e2d\u6587\"\n"));
            store.Set("gone", PrefsValue.OfInt(1));
            store.DeleteKey("gone");
            Assert.True(store.Flush());

            Assert.DoesNotContain("1,5", File.ReadAllText(store.FilePath), StringComparison.Ordinal);
            var again = new FilePrefsStore(dir);
            Assert.Equal(["big", "f", "i", "nan", "t"], again.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(PrefsValue.OfInt(-7), Get(again, "i"));
            Assert.Equal(PrefsValue.OfFloat(1.5f), Get(again, "f"));
            Assert.True(float.IsNaN(Get(again, "nan").Float));
            Assert.Equal(float.PositiveInfinity, Get(again, "big").Float);
            Assert.Equal("caf\u00e9 \"\u4e2d\u6587\"\n", Get(again, "t").Text);
            Assert.Empty(world.Logs);
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void The_second_flush_keeps_the_first_as_the_backup()
    {
        var store = new FilePrefsStore(dir);
        store.Set("k", PrefsValue.OfInt(1));
        store.Flush();
        store.Set("k", PrefsValue.OfInt(2));
        store.Flush();

        Assert.False(File.Exists(store.TempPath));
        // Matches the raw text, including the space after the colon, so a change of the JSON
        // layout breaks this line even if the data is right.
        Assert.Contains("\"int\": 1", File.ReadAllText(store.BackupPath), StringComparison.Ordinal);
        Assert.Equal(2, Get(new FilePrefsStore(dir), "k").Int);
    }

    [Fact]
    public void A_flush_that_dies_before_the_replace_leaves_the_last_save_readable()
    {
        var good = new FilePrefsStore(dir);
        good.Set("gold", PrefsValue.OfInt(500));
        good.Flush();

        // Loads the good save first, then fails each replace, so the 900 gets no further than this
        // store's memory.
        var failing = new ScriptedReplaceStore(dir, failures: int.MaxValue);
        failing.Set("gold", PrefsValue.OfInt(900));
        Assert.False(failing.Flush());

        Assert.Equal(FilePrefsStore.ReplaceAttempts, failing.Attempts);
        // The 4 is spelled out in the text while the count above uses ReplaceAttempts; changing
        // the constant means changing this line too.
        Assert.Contains(world.Logs, l => l.Contains("prefs save failed after 4 tries", StringComparison.Ordinal));
        Assert.Equal(500, Get(new FilePrefsStore(dir), "gold").Int);
        // The unsaved value is still held, and goes out once the disk lets it.
        Assert.Equal(900, Get(failing, "gold").Int);
        failing.Failures = 0;
        Assert.True(failing.Flush());
        Assert.Equal(900, Get(new FilePrefsStore(dir), "gold").Int);
    }

    [Fact]
    public void A_replace_that_meets_a_busy_file_is_tried_again()
    {
        new FilePrefsStore(dir).Flush();
        // Two failures and one success make three attempts, which stays within the limit of four.
        var store = new ScriptedReplaceStore(dir, failures: 2);
        store.Set("k", PrefsValue.OfText("v"));

        Assert.True(store.Flush());

        Assert.Equal(3, store.Attempts);
        Assert.Equal("v", Get(new FilePrefsStore(dir), "k").Text);
    }

    public static TheoryData<string, byte[]> CorruptFiles()
    {
        var valid = """{"version":1,"entries":{"gold":{"int":900},"name":{"text":"new"}}}""";
        var binary = new byte[512];
        // The cast keeps the low eight bits, giving the same bytes on each run: 31, 228, then 425
        // - 256 = 169.
        for (var i = 0; i < binary.Length; i++) binary[i] = (byte)(i * 197 + 31);
        return new()
        {
            { "empty", [] },
            { "truncated", Encoding.UTF8.GetBytes(valid[..(valid.Length / 2)]) },
            { "binary garbage", binary },
            { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
            { "entries of the wrong type", Encoding.UTF8.GetBytes("""{"version":1,"entries":[]}""") },
            { "too deep", Encoding.UTF8.GetBytes("""{"entries":{"a":""" + new string('[', 200) + new string(']', 200) + "}}") },
            { "nul bytes", new byte[64] },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_is_set_aside_and_the_backup_loads(string what, byte[] content)
    {
        var store = new FilePrefsStore(dir);
        store.Set("gold", PrefsValue.OfInt(500));
        store.Flush();
        // Leaves 600 in the main file and 500 in the backup, so reading 500 later proves which
        // copy was used.
        store.Set("gold", PrefsValue.OfInt(600));
        store.Flush();
        File.WriteAllBytes(store.FilePath, content);

        var loaded = new FilePrefsStore(dir);

        Assert.Equal(500, Get(loaded, "gold").Int);
        var aside = Path.Combine(dir, "prefs.json.unreadable-20251226-100000");
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(world.Logs, l => l.Contains("is unreadable, moved aside as " + aside, StringComparison.Ordinal));
        // Loading moves the bad file away but writes no new main file; that waits for the next
        // flush. The row's name serves as the failure message.
        Assert.False(File.Exists(loaded.FilePath), what);

        // Saving again puts a readable file back and keeps what was set aside.
        loaded.Flush();
        Assert.Equal(500, Get(new FilePrefsStore(dir), "gold").Int);
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Files_set_aside_in_the_same_second_never_overwrite_each_other()
    {
        var path = Path.Combine(dir, FilePrefsStore.DefaultFileName);
        Directory.CreateDirectory(dir);
        File.WriteAllText(path, "first");
        _ = new FilePrefsStore(dir);
        File.WriteAllText(path, "second");
        // The clock has not moved, so the second file gets the same stamp and needs the -1 suffix
        // to leave the first intact.
        _ = new FilePrefsStore(dir);

        Assert.Equal("first", File.ReadAllText(path + ".unreadable-20251226-100000"));
        Assert.Equal("second", File.ReadAllText(path + ".unreadable-20251226-100000-1"));
    }

    [Fact]
    public void With_both_copies_unreadable_the_game_starts_with_empty_prefs()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FilePrefsStore.DefaultFileName);
        File.WriteAllText(path, "{");
        File.WriteAllText(path + ".bak", "}");

        var store = new FilePrefsStore(dir);

        Assert.Empty(store.Keys);
        Assert.Equal("{", File.ReadAllText(path + ".unreadable-20251226-100000"));
        // The backup is set aside under its own name, so both damaged copies remain for
        // inspection.
        Assert.Equal("}", File.ReadAllText(path + ".bak.unreadable-20251226-100000"));
        Assert.Contains(world.Logs, l => l.Contains("starting with empty prefs", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_with_a_backup_loads_the_backup()
    {
        var store = new FilePrefsStore(dir);
        store.Set("k", PrefsValue.OfInt(1));
        store.Flush();
        store.Set("k", PrefsValue.OfInt(2));
        store.Flush();
        File.Delete(store.FilePath);

        Assert.Equal(1, Get(new FilePrefsStore(dir), "k").Int);
        Assert.Contains(world.Logs, l => l.Contains("is missing; trying the older copies", StringComparison.Ordinal));
    }

    [Fact]
    public void Entries_of_the_wrong_type_are_skipped_the_rest_loads_and_the_file_is_kept()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FilePrefsStore.DefaultFileName);
        // Five entries must go: a is text under int, c a number under text, e exceeds the int
        // maximum of 2147483647, f is no object and g names two kinds. Only b and d fit.
        var text = """{"version":1,"entries":{"a":{"int":"x"},"b":{"int":3},"c":{"text":5},"d":{"float":2.5},"e":{"int":9999999999},"f":7,"g":{"int":1,"text":"two"}}}""";
        File.WriteAllText(path, text);

        var store = new FilePrefsStore(dir);

        Assert.Equal(["b", "d"], store.Keys.Order(StringComparer.Ordinal));
        // Skipping entries loses data at the next save, so the full text has to be kept aside even
        // though the file parsed.
        Assert.Equal(text, File.ReadAllText(path + ".unreadable-20251226-100000"));
        Assert.Equal(5, world.Logs.Count(l => l.StartsWith("prefs entry ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_data_directory_that_cannot_exist_keeps_the_game_running_in_memory()
    {
        Directory.CreateDirectory(dir);
        // An ordinary file holds the path, so no directory can be made there.
        var blocker = Path.Combine(dir, "taken");
        File.WriteAllText(blocker, "a file where the folder should be");

        var store = new FilePrefsStore(blocker);
        store.Set("k", PrefsValue.OfInt(4));

        Assert.False(store.Flush());
        Assert.Equal(4, Get(store, "k").Int);
        Assert.Contains(world.Logs, l => l.Contains("could not be created", StringComparison.Ordinal));
        Assert.Contains(world.Logs, l => l.Contains("prefs save failed while writing", StringComparison.Ordinal));
    }

    private static PrefsValue Get(IPrefsStore store, string key)
    {
        // Passes the key as the assertion message, so a failure names the missing entry.
        Assert.True(store.TryGet(key, out var value), key);
        return value;
    }

    /// <summary>A file store whose replace step fails with a busy-file error a set number of times.</summary>
    private sealed class ScriptedReplaceStore(string dir, int failures) : FilePrefsStore(dir)
    {
        public int Failures { get; set; } = failures;

        public int Attempts { get; private set; }

        protected override void ReplaceFile(string source, string destination, string backup)
        {
            // Counted before the throw, so failed tries are included. With Failures at 2 the
            // checks see 2, 1 and 0, and the third try goes on to the real replace.
            Attempts++;
            if (Failures-- > 0) throw new IOException("The process cannot access the file because it is being used by another process.");
            base.ReplaceFile(source, destination, backup);
        }
    }
}
