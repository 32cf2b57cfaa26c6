using System.Text;
using TamselBingo.Core;
using TamselBingo.Data;

namespace TamselBingo.Tests.Data;

/// <summary>
/// A start-up on a data folder whose save was damaged in every way we have seen: each loads
/// the newest good generation, keeps what was damaged, and loses nothing else.
/// </summary>
[Collection("World")]
public sealed class SaveRecoveryTests : IDisposable
{
    private const string Stamp = "20251226-100000";
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tamsel-recovery-" + Guid.NewGuid().ToString("N"));
    private DataWorld world = new(load: false);

    public void Dispose()
    {
        world.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private string PrefsPath => Path.Combine(dir, FilePrefsStore.DefaultFileName);

    /// <summary>
    /// Three saves ten minutes apart: a new player, then 500 gold and 9 games, then 600 gold
    /// and 10 games. Afterwards prefs.json holds 600, ".bak" and ".1" hold 500, ".2" the new player.
    /// </summary>
    private void PlayThreeSessions()
    {
        var store = Start();
        Age();
        DataWorld.Data.Gold = 500;
        DataWorld.Data.CompleteGameTimes = 9;
        PrefsUtil.SetInt("bingo_sound_on", 0);
        DataWorld.Manager.SaveData();
        Age();
        DataWorld.Data.Gold = 600;
        DataWorld.Data.CompleteGameTimes = 10;
        DataWorld.Manager.SaveData();
        Assert.Equal(store.FilePath, PrefsPath);
    }

    // Every file in the folder ten minutes older, as if the saves were made that far apart.
    private void Age()
    {
        foreach (var file in Directory.EnumerateFiles(dir))
            File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file) - FilePrefsStore.GenerationSpacing - TimeSpan.FromMinutes(1));
    }

    private FilePrefsStore Start(Func<string, FilePrefsStore>? open = null)
    {
        world.Dispose();
        world = new DataWorld(load: false);
        var store = open?.Invoke(dir) ?? new FilePrefsStore(dir);
        PrefsUtil.Store = store;
        DataWorld.Manager.LoadData();
        return store;
    }

    public static TheoryData<string, Action<string>, int, string> Damages() => new()
    {
        { "empty", p => File.WriteAllBytes(p, []), 500, ".unreadable-" + Stamp },
        { "truncated", p => File.WriteAllText(p, File.ReadAllText(p)[..40]), 500, ".unreadable-" + Stamp },
        { "random bytes", p => File.WriteAllBytes(p, RandomBytes(4096)), 500, ".unreadable-" + Stamp },
        { "wrong shape", p => File.WriteAllText(p, """{"version":1,"entries":[{"gold":1}]}"""), 500, ".unreadable-" + Stamp },
        { "damaged record entry", p => File.WriteAllText(p, File.ReadAllText(p).Replace("\\u0022Gold\\u0022:600", "\\u0022Gold\\u0022:", StringComparison.Ordinal)), 500, "" },
        { "both files bad", p => { File.WriteAllText(p, "{"); File.WriteAllText(p + ".bak", "}"); }, 500, ".unreadable-" + Stamp },
        { "a folder in the file's place", p => { File.Delete(p); Directory.CreateDirectory(Path.Combine(p, "inside")); }, 500, ".unreadable-" + Stamp },
        { "oversized", p => File.WriteAllText(p, """{"version":1,"entries":{"pad":{"text":""" + "\"" + new string('x', (int)FilePrefsStore.MaxFileBytes) + "\"}}}"), 500, ".unreadable-" + Stamp },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_loads_the_newest_good_generation_and_keeps_the_damage(string what, Action<string> damage, int gold, string asideSuffix)
    {
        PlayThreeSessions();
        damage(PrefsPath);
        var damaged = Snapshot(PrefsPath);

        Start();

        Assert.Equal(gold, DataWorld.Data.Gold);
        Assert.Equal(9, DataWorld.Data.CompleteGameTimes);
        // Nothing else is lost: the setting saved with the record is back too.
        Assert.Equal(0, PrefsUtil.GetInt("bingo_sound_on", 1));
        if (asideSuffix.Length > 0)
        {
            Assert.Equal(damaged, Snapshot(PrefsPath + asideSuffix));
        }
        else
        {
            // The file was readable: the damaged entry itself is kept under a key of its own.
            var kept = PrefsUtil.GetString(DataManager.saveKey + "_unreadable_" + Stamp);
            Assert.Contains("\"Gold\":,", kept, StringComparison.Ordinal);
        }
        Assert.Contains(world.Logs, l => l.Contains("unreadable", StringComparison.Ordinal) || l.Contains("more than the", StringComparison.Ordinal));

        // Play goes on from the recovered copy, and a later start finds it.
        DataWorld.Data.Gold += 1;
        DataWorld.Manager.SaveData();
        Start();
        Assert.Equal(gold + 1, DataWorld.Data.Gold);
        if (asideSuffix.Length > 0) Assert.Equal(damaged, Snapshot(PrefsPath + asideSuffix));
        _ = what;
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_not_corruption_the_run_goes_on_in_memory_and_writes_nothing()
    {
        PlayThreeSessions();
        var before = File.ReadAllBytes(PrefsPath);

        var store = Start(d => new FailingReadStore(d, PrefsPathOf(d)));

        Assert.True(store.ReadOnly);
        Assert.Equal(500, DataWorld.Data.Gold);
        Assert.Equal(FilePrefsStore.ReadAttempts, ((FailingReadStore)store).Tries);
        Assert.Contains(world.Logs, l => l.Contains("keeps its progress in memory and writes nothing", StringComparison.Ordinal));
        DataWorld.Data.Gold = 1;
        DataWorld.Manager.SaveData();
        Assert.False(store.Flush());
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir, "*unreadable*"));

        // Once the file can be read again, the last real save is there.
        Start();
        Assert.Equal(600, DataWorld.Data.Gold);
    }

    [Fact]
    public void A_fresh_record_never_replaces_the_only_copy_of_real_progress()
    {
        PlayThreeSessions();
        // Every generation's record damaged: the player must start over, but the damage stays.
        foreach (var file in Directory.EnumerateFiles(dir))
            File.WriteAllText(file, File.ReadAllText(file).Replace("\\u0022Gold\\u0022:", "\\u0022Gold\\u0022:x", StringComparison.Ordinal));

        Start();
        Assert.Equal(0, DataWorld.Data.Gold);
        for (var i = 0; i < 20; i++)
        {
            DataWorld.Data.Gold = i;
            DataWorld.Manager.SaveData();
            Age();
        }

        var kept = PrefsUtil.GetString(DataManager.saveKey + "_unreadable_" + Stamp);
        Assert.Contains("\"Gold\":x600", kept, StringComparison.Ordinal);
        Assert.Contains(world.Logs, l => l.Contains("no older copy holds a readable one", StringComparison.Ordinal));
    }

    [Fact]
    public void Generations_reach_back_in_time_and_a_week_of_days()
    {
        var store = Start();
        var firstDay = DateTime.UtcNow - TimeSpan.FromDays(30);
        for (var i = 1; i <= 12; i++)
        {
            // Each save a day after the last, as if the player came back daily.
            File.SetLastWriteTimeUtc(PrefsPath, firstDay + TimeSpan.FromDays(i));
            DataWorld.Data.Gold = i;
            DataWorld.Manager.SaveData();
        }

        var golds = store.Generations().Select(GoldIn).ToList();
        // .bak, .1 .. .3 and seven days, newest first; equal copies share a moment.
        Assert.Equal(11, golds.Count(g => g is not null));
        Assert.Equal(11, store.Generations().Count);
        Assert.Equal(11, golds[0]);
        Assert.Equal(FilePrefsStore.DailyGenerations, Directory.EnumerateFiles(dir, "prefs.json.day-*").Count());
        Assert.Equal(5, golds.Min());
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void A_save_above_the_cap_is_refused_and_the_last_good_save_stays()
    {
        var store = Start();
        DataWorld.Data.Gold = 77;
        DataWorld.Manager.SaveData();
        PrefsUtil.SetString("runaway", new string('y', (int)FilePrefsStore.MaxFileBytes));

        Assert.False(store.Flush());

        Assert.Contains(world.Logs, l => l.Contains("prefs save refused", StringComparison.Ordinal));
        Assert.Equal(77, GoldIn(PrefsPath));
    }

    private static string PrefsPathOf(string d) => Path.Combine(d, FilePrefsStore.DefaultFileName);

    private static int? GoldIn(string path)
    {
        const string needle = "\\u0022Gold\\u0022:";
        var text = File.ReadAllText(path);
        var at = text.IndexOf(needle, StringComparison.Ordinal);
        if (at < 0) return null;
        var digits = new string(text[(at + needle.Length)..].TakeWhile(char.IsAsciiDigit).ToArray());
        return int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        for (var i = 0; i < n; i++) bytes[i] = (byte)(i * 197 + 31);
        return bytes;
    }

    // A file's bytes, or a folder's listing, to compare what was set aside with what was damaged.
    private static string Snapshot(string path) =>
        Directory.Exists(path)
            ? "folder:" + string.Join(",", Directory.EnumerateFileSystemEntries(path).Select(Path.GetFileName).Order(StringComparer.Ordinal))
            : Convert.ToBase64String(File.ReadAllBytes(path));

    /// <summary>A store whose current file fails to read with an I/O error, as a disk or a permission would.</summary>
    private sealed class FailingReadStore(string dir, string failing) : FilePrefsStore(dir)
    {
        public int Tries { get; private set; }

        protected override byte[] ReadFile(string path)
        {
            if (path != failing) return base.ReadFile(path);
            Tries++;
            throw new IOException("Input/output error");
        }
    }
}
