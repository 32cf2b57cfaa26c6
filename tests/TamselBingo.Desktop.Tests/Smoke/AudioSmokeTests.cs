/*
 * Plays a generated WAV file through the desktop program in a child process and checks what the
 * sound server's monitor picked up. The order matters: a recorder starts first, the program plays
 * and exits, and only then is the recorder stopped and its raw file read. A second test feeds the
 * program a file that isn't sound and expects exit code 3 with an error line. Each test works in
 * its own temporary folder, deleted afterwards.
 */
using System.Diagnostics;

namespace TamselBingo.Desktop.Tests.Smoke;

/// <summary>Sound really leaves the game: a tone played by the audio backend shows up on the sound server.</summary>
[Collection(DesktopProcess.Collection)]
public sealed class AudioSmokeTests : IDisposable
{
    /// <summary>
    /// Shared by the tone and the recorder, in samples per second.
    /// </summary>
    private const int Rate = 44100;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tamsel-audio-" + Guid.NewGuid().ToString("N"));

    public AudioSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableTheory]
    [InlineData("clip")]
    [InlineData("music")]
    public void A_tone_played_through_the_backend_is_heard_on_the_sink_monitor(string how)
    {
        // Skips the test when no sound server answers, or fails it when the environment demands
        // one.
        Environments.NeedPulse();
        var tone = Path.Combine(dir, "tone.wav");
        File.WriteAllBytes(tone, ToneWav(440, seconds: 1.0, amplitude: 0.5));
        var recording = Path.Combine(dir, "heard.raw");

        // Started before the program, or the beginning of the one-second tone could be missed.
        using var recorder = StartRecorder(recording);
        var run = DesktopProcess.Run(how == "music" ? ["--sound-check", tone, "--as-music", "2.5"] : ["--sound-check", tone]);
        Thread.Sleep(300); // let the last buffers reach the monitor
        // The recorder doesn't stop by itself. Waiting after the kill makes sure it has let go of
        // the file before it is read.
        recorder.Kill();
        recorder.WaitForExit();

        Assert.True(run.ExitCode == 0, $"sound check exit {run.ExitCode}\n{run.Errors}");
        var samples = File.ReadAllBytes(recording);
        // At two bytes per sample, 44100 bytes are half a second of sound.
        Assert.True(samples.Length > Rate, $"recorded only {samples.Length} bytes");
        var peak = PeakLevel(samples);
        Assert.True(peak > 0.1, $"the recording is silent (peak {peak:0.0000})");
    }

    [SkippableFact]
    public void A_file_that_is_not_sound_is_refused_with_a_log_line()
    {
        Environments.NeedPulse();
        var bogus = Path.Combine(dir, "noise.wav");
        File.WriteAllText(bogus, "this is not a wave file");

        var run = DesktopProcess.Run(["--sound-check", bogus]);

        // A child killed for running too long reports -1, so a hang can't pass for a refusal.
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("could not be decoded", run.Errors, StringComparison.Ordinal);
    }

    private static Process StartRecorder(string path)
    {
        var info = new ProcessStartInfo("parec", ["-d", "@DEFAULT_MONITOR@", "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw", path])
        {
            UseShellExecute = false,
        };
        return Process.Start(info) ?? throw new InvalidOperationException("parec did not start");
    }

    private static double PeakLevel(byte[] raw)
    {
        var peak = 0;
        // The bound ignores an odd last byte, which a killed recorder may leave. The cast to int
        // matters because Math.Abs on the short -32768 throws.
        for (var i = 0; i + 1 < raw.Length; i += 2)
            peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(raw, i)));
        return peak / 32768.0;
    }

    /// <summary>A mono 16-bit PCM sine with short fades so it starts and stops without clicks.</summary>
    private static byte[] ToneWav(double frequency, double seconds, double amplitude)
    {
        var frames = (int)(Rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts everything after its own field: 36 header bytes plus two per frame,
        // so one second gives 36 + 88200 = 88236.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        var fade = Rate / 100;
        for (var i = 0; i < frames; i++)
        {
            // Rises from 0 to 1 over the first 441 frames (10 ms), and falls back to 0 at the last
            // frame.
            var envelope = Math.Min(1.0, Math.Min(i, frames - 1 - i) / (double)fade);
            w.Write((short)(Math.Sin(2 * Math.PI * frequency * i / Rate) * amplitude * envelope * short.MaxValue));
        }
        w.Flush();
        return ms.ToArray();
    }
}
