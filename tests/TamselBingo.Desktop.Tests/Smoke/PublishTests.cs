/*
 * Publishes the desktop project with the dotnet command into a temporary folder, then runs the
 * resulting executable from there and checks the pictures it writes. Run handles the long publish
 * step, while DesktopProcess.Run starts the published program. RepoRoot finds the sources to
 * publish. The publish must succeed before the runs, since they use its output folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TamselBingo.Desktop.Tests.Smoke;

/// <summary>The self-contained Linux build, as the README tells a player to make it, starts on its own and draws the game.</summary>
[Collection(DesktopProcess.Collection)]
public sealed class PublishTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tamsel-publish-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [SkippableFact]
    public void The_published_linux_build_starts_without_the_checkout_and_writes_a_screenshot()
    {
        // A linux-x64 executable cannot be counted on to start on another system or processor, so
        // the test is skipped there before the slow publish begins.
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64, "the linux-x64 build is checked on linux-x64");
        var output = Path.Combine(root, "linux-x64");
        var project = Path.Combine(RepoRoot(), "src", "TamselBingo.Desktop");
        var publish = Run("dotnet", ["publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", output, "-nologo", "-v", "q"], 600);
        Assert.True(publish.ExitCode == 0, publish.Output + publish.Errors);
        var program = Path.Combine(output, "TamselBingo.Desktop");
        Assert.True(File.Exists(program), "no executable in " + output);
        Assert.True(Directory.Exists(Path.Combine(output, "assets", "Tables")), "the build carries no assets");

        // Run from elsewhere with no hint where the assets are: the build must carry everything.
        var shots = new List<string> { "--headless", "--frames", "30" };
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // The headless run needs no display and is in both lists; the windowed run joins it only
        // when DISPLAY is set. The index then keeps the runs apart, with shot0.png and data0 for
        // the first, shot1.png and data1 for the second.
        var runs = hasDisplay ? new[] { shots.ToArray(), ["--window", "540x960", "--after", "1"] } : [shots.ToArray()];
        for (var i = 0; i < runs.Length; i++)
        {
            var shot = Path.Combine(root, $"shot{i}.png");
            // The working directory is the temporary root and TAMSEL_ASSETS is given as null, so
            // neither the checkout nor the test's own environment points the program to assets.
            var run = DesktopProcess.Run([.. runs[i], "--screenshot", shot, "--data-dir", Path.Combine(root, "data" + i)], 120, root,
                new Dictionary<string, string?> { ["TAMSEL_ASSETS"] = null }, program);
            Assert.True(run.ExitCode == 0, $"{string.Join(' ', runs[i])}: exit {run.ExitCode}\n{run.Errors}");
            var png = File.ReadAllBytes(shot);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
            Assert.True(png.Length > 50_000, $"a {png.Length}-byte picture is too plain to be the loading screen");
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder towards the drive's root and stops at the nearest
        // folder holding global.json. Parent is null above the root, which ends the loop and leads
        // to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "global.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("no checkout above " + AppContext.BaseDirectory);
    }

    private static DesktopProcess.Result Run(string program, string[] args, int boundSeconds)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both reads start before the wait: a publish that fills one pipe while nobody reads it
        // would block and run into the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(boundSeconds * 1000))
        {
            // Killing the whole tree also ends child processes that hold the pipes open, so the
            // two reads can complete and their text is kept. The exit code -1 makes the caller's
            // check for 0 fail and show that text.
            process.Kill(entireProcessTree: true);
            return new DesktopProcess.Result(-1, output.Result, errors.Result + $"\n(killed after {boundSeconds} s)");
        }
        return new DesktopProcess.Result(process.ExitCode, output.Result, errors.Result);
    }
}
