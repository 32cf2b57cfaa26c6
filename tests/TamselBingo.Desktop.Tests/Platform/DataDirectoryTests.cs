/*
 * Checks how the data folder is picked, refused and locked. The default folder is worked out from
 * an injected environment lookup and a fixed home path, while the override and lock tests touch
 * the real disk below `root`. xUnit builds a new instance for each test case, so each case has its
 * own `root` and Dispose clears it afterwards. Tests that need the folder beforehand create it
 * themselves.
 */
using TamselBingo.Desktop.Platform;

namespace TamselBingo.Desktop.Tests.Platform;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, so these tests never
/// overlap with others that share this name.
/// </summary>
[Collection(LogCapture.Name)]
public sealed class DataDirectoryTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tamsel-dd-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The default-folder cases never create the folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    [Theory]
    [InlineData(DesktopOs.Linux, null, null, "/home/ana/.local/share/tamsel-bingo")]
    [InlineData(DesktopOs.Linux, "/data/xdg", null, "/data/xdg/tamsel-bingo")]
    [InlineData(DesktopOs.Linux, "relative/xdg", null, "/home/ana/.local/share/tamsel-bingo")] // relative XDG values are invalid
    [InlineData(DesktopOs.Linux, "", null, "/home/ana/.local/share/tamsel-bingo")]
    [InlineData(DesktopOs.Windows, null, "/roam", "/roam/TamselBingo")]
    [InlineData(DesktopOs.Windows, null, null, "/home/ana/AppData/Roaming/TamselBingo")]
    [InlineData(DesktopOs.MacOs, "/data/xdg", null, "/home/ana/Library/Application Support/TamselBingo")]
    public void Default_folder_follows_each_desktops_convention(DesktopOs os, string? xdg, string? appData, string expected)
    {
        // A null entry and a missing key both come back as null from GetValueOrDefault, so a null
        // in a row stands for an unset variable.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };

        Assert.Equal(expected, DataDirectory.DefaultFor(os, k => env.GetValueOrDefault(k), "/home/ana"));
    }

    [Fact]
    public void Override_wins_and_is_created()
    {
        var wanted = Path.Combine(root, "saves", "nested");

        // The home folder is placed below root, so a wrong fallback would show up there instead of
        // in the real user's home.
        Assert.True(DataDirectory.TryResolve(wanted, DesktopOs.Linux, _ => null, Path.Combine(root, "home"), out var used, out _));

        Assert.Equal(wanted, used);
        Assert.True(Directory.Exists(wanted));
        // Resolving may create the folder but must leave nothing inside it, such as a file used to
        // test writing.
        Assert.Empty(Directory.EnumerateFileSystemEntries(wanted));
        Assert.False(Directory.Exists(Path.Combine(root, "home")));
    }

    public static TheoryData<string, string> UnusableOverrides() => new()
    {
        { "a file", "it is a file, not a folder" },
        { "under a file", "" },
        { "/dev/null", "it is a file, not a folder" },
        { "too long", "the path is too long" },
        { " ", "it is not a path" },
        { "nul", "it is not a path" },
    };

    [Theory]
    [MemberData(nameof(UnusableOverrides))]
    public void An_unusable_override_is_an_error_and_never_falls_back_to_the_real_folder(string what, string why)
    {
        Directory.CreateDirectory(root);
        var blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "not a folder");
        // Cases that depend on root are named by a label and built here; the others, such as
        // "/dev/null", are passed on as they are. "too long" joins 20 names of 255 characters and
        // adds 300 more, 5419 characters below root, past Linux's usual limits of 255 per name and
        // 4096 per path.
        var path = what switch
        {
            "a file" => blocker,
            "under a file" => Path.Combine(blocker, "saves"),
            "too long" => Path.Combine(root, string.Join("/", Enumerable.Repeat(new string('n', 255), 20)) + new string('x', 300)),
            "nul" => "sa\0ves",
            _ => what,
        };
        var home = Path.Combine(root, "home");

        Assert.False(DataDirectory.TryResolve(path, DesktopOs.Linux, _ => null, home, out _, out var problem));

        Assert.StartsWith($"--data-dir \"{path}\" cannot be used: ", problem, StringComparison.Ordinal);
        Assert.Contains(why, problem, StringComparison.Ordinal);
        // A missing home folder shows that the refusal did not quietly create the default one.
        Assert.False(Directory.Exists(home));
    }

    [Fact]
    public void One_run_per_data_folder_holds_the_lock_and_a_second_is_told_why()
    {
        Directory.CreateDirectory(root);
        Assert.True(DataFolderLock.TryAcquire(root, out var first, out _));
        using (first)
        {
            // Both attempts come from this one process, so the lock has to shut out a second
            // holder here too, not just another process.
            Assert.False(DataFolderLock.TryAcquire(root, out var second, out var problem));
            Assert.Null(second);
            Assert.Contains("another Tamsel Bingo is already running with the data folder", problem, StringComparison.Ordinal);
        }
        // Released with its holder, as at the end of a process of any kind.
        Assert.True(DataFolderLock.TryAcquire(root, out var again, out _));
        // Let go before Dispose deletes the folder that the lock belongs to.
        again!.Dispose();
    }
}
