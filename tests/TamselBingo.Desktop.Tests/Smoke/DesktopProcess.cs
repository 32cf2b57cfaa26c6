using System.Diagnostics;
using System.Text;

namespace TamselBingo.Desktop.Tests.Smoke;

/// <summary>Runs the built desktop program in a child process, as a player would start it.</summary>
internal static class DesktopProcess
{
    /// <summary>Child programs run one at a time, so one's sound can never be taken for another's.</summary>
    public const string Collection = "desktop processes";

    /// <summary>
    /// The program's main assembly: TAMSEL_DESKTOP_DLL when set, else the copy the project
    /// reference puts beside the tests, which works for plain and --artifacts-path builds alike.
    /// </summary>
    public static string Locate()
    {
        var fromEnv = Environment.GetEnvironmentVariable("TAMSEL_DESKTOP_DLL");
        if (!string.IsNullOrEmpty(fromEnv) && File.Exists(fromEnv)) return fromEnv;
        var beside = Path.Combine(AppContext.BaseDirectory, "TamselBingo.Desktop.dll");
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException("The desktop program was not built beside the tests; set TAMSEL_DESKTOP_DLL", beside);
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs with the given arguments; the bound only keeps a hung child from hanging the suite.
    /// <paramref name="environment"/> sets variables for the child (a null value removes one).
    /// </summary>
    public static Result Run(IEnumerable<string> args, int boundSeconds = 60, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        using var process = new Process { StartInfo = StartInfo(args, workingDirectory, environment, program) };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(boundSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, output.ToString(), errors + $"\n(killed after {boundSeconds} s)");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>How the program is started: the built assembly, the repository's assets, and any variables asked for.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        var info = new ProcessStartInfo(program ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        if (program is null) info.ArgumentList.Add(Locate());
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["TAMSEL_ASSETS"] = Environment.GetEnvironmentVariable("TAMSEL_ASSETS") ?? FindAssets();
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return info;
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Icon"))) return candidate;
        }
        return "";
    }
}

/// <summary>Runs the child-process tests one after another.</summary>
[CollectionDefinition(DesktopProcess.Collection, DisableParallelization = true)]
public sealed class DesktopProcessCollection;

/// <summary>Decides whether a test that needs a display or a sound server runs, skips or fails.</summary>
internal static class Environments
{
    public static bool Required => Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1";

    public static void NeedDisplay()
    {
        var has = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (has) return;
        Assert.False(Required, "REQUIRE_DISPLAY=1 but DISPLAY is not set");
        Skip.If(true, "No display (DISPLAY unset); run under xvfb-run or .ci/run");
    }

    public static void NeedPulse()
    {
        var reason = PulseProblem();
        if (reason is null) return;
        Assert.False(Required, $"REQUIRE_DISPLAY=1 but {reason}");
        Skip.If(true, $"{reason}; .ci/run starts a PulseAudio null sink");
    }

    private static string? PulseProblem()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("pactl", ["info"])
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            });
            if (p is null) return "pactl could not start";
            p.StandardOutput.ReadToEnd();
            p.WaitForExit(10_000);
            return p.ExitCode == 0 ? null : "no PulseAudio server answers";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "PulseAudio tools (pactl) are not installed";
        }
    }
}
