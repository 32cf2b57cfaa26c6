using System.Diagnostics;
using TamselBingo.Desktop.Raylib;
using TamselBingo.Engine;

namespace TamselBingo.Desktop;

/// <summary>Plays one sound file through the game's audio backend: proof that sound reaches the device.</summary>
public static class SoundCheck
{
    /// <summary>
    /// Exit codes: 0 played, 2 no sound device, 3 the file could not be read or decoded.
    /// As music, the file streams for <paramref name="musicSeconds"/>, looping.
    /// </summary>
    public static int Run(string path, float? musicSeconds = null)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Sound check: cannot read \"{path}\": {e.Message}");
            return 3;
        }
        using var audio = new RaylibAudio();
        if (!audio.IsDeviceReady) return 2;
        if (musicSeconds is { } seconds) return RunMusic(audio, path, data, seconds);
        var clip = audio.LoadClip(Path.GetFileNameWithoutExtension(path), data, Path.GetExtension(path));
        if (clip is null) return 3;
        var source = audio.CreateSource();
        source.Clip = clip;
        source.Play();
        // Bounded by the clip's own length so a stuck device cannot hang the check.
        var clock = Stopwatch.StartNew();
        while (source.IsPlaying && clock.Elapsed.TotalSeconds < clip.Length + 2)
        {
            audio.Update();
            Thread.Sleep(10);
        }
        Log.Info($"Sound check: played \"{clip.Name}\" ({clip.Length:0.00} s)");
        return 0;
    }

    private static int RunMusic(RaylibAudio audio, string path, byte[] data, float seconds)
    {
        audio.PlayMusic(Path.GetFileNameWithoutExtension(path), data, Path.GetExtension(path), 1f);
        if (audio.MusicName.Length == 0) return 3;
        // The stream decodes from memory of its own; the caller's bytes may go at once.
        GC.Collect();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            audio.Update();
            Thread.Sleep(10);
        }
        Log.Info($"Sound check: streamed \"{audio.MusicName}\" for {seconds:0.0} s");
        return 0;
    }
}
