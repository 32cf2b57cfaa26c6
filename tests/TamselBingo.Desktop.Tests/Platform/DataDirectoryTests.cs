using TamselBingo.Desktop.Platform;

namespace TamselBingo.Desktop.Tests.Platform;

[Collection(LogCapture.Name)]
public sealed class DataDirectoryTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tamsel-dd-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };

        Assert.Equal(expected, DataDirectory.DefaultFor(os, k => env.GetValueOrDefault(k), "/home/ana"));
    }

    [Fact]
    public void Override_wins_and_is_created()
    {
        var wanted = Path.Combine(root, "saves", "nested");

        var used = DataDirectory.Resolve(wanted, DesktopOs.Linux, _ => null, Path.Combine(root, "home"));

        Assert.Equal(wanted, used);
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void An_unusable_override_falls_back_to_the_default_with_a_log_line()
    {
        Directory.CreateDirectory(root);
        var blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var (used, lines) = LogCapture.Run(() =>
            DataDirectory.Resolve(Path.Combine(blocker, "saves"), DesktopOs.Linux, _ => null, Path.Combine(root, "home")));

        Assert.Equal(Path.Combine(root, "home", ".local", "share", "tamsel-bingo"), used);
        Assert.True(Directory.Exists(used));
        Assert.Contains(lines, l => l.Contains("cannot be used", StringComparison.Ordinal));
    }
}
