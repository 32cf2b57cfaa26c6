/*
 * Plays sound effects and one music stream through raylib, and keeps answering calls without sound
 * when no device opened. The constructor settles IsDeviceReady once, and playback depends on it
 * from then on. LoadClip decodes bytes into a clip, CreateSource hands out a voice, and the voice
 * makes its own alias of a clip on first use. Update has to be called regularly, because it feeds
 * the music stream and restarts looping voices. Dispose releases music, aliases, clips and device
 * in that order, since each depends on what is released after it.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using TamselBingo.Engine;
using TamselBingo.Engine.Backends;
using RL = Raylib_cs.Raylib;

namespace TamselBingo.Desktop.Raylib;

/// <summary>
/// Sound through raylib's mixer. When no device opens, every call is quietly a no-op, so the
/// game plays on in silence. Each voice plays its own alias of a clip, so one clip can sound
/// on several voices at once.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<RaylibClip> clips = [];
    private readonly List<RaylibSource> sources = [];
    private Music music;
    /// <summary>
    /// Unmanaged copy of the encoded music, owned here: PlayMusic allocates it, and StopMusic or a
    /// failed decode frees it and sets it back to null.
    /// </summary>
    private byte* musicData;
    private bool musicLoaded;
    private bool musicMuted;
    /// <summary>
    /// Kept apart from the mute flag, so unmuting brings back the volume last asked for.
    /// </summary>
    private float musicVolume = 1f;
    private string musicName = "";

    public RaylibAudio(bool openDevice = true)
    {
        RaylibLog.Install();
        if (openDevice) RL.InitAudioDevice();
        IsDeviceReady = openDevice && RL.IsAudioDeviceReady();
        if (!IsDeviceReady) Log.Warning("No sound device; the game runs silently");
    }

    public bool IsDeviceReady { get; }

    /// <summary>
    /// Gives null for a wrong type, empty data or a failed decode. Without a device the data is
    /// still decoded, so the clip has its real length but is not playable.
    /// </summary>
    public IAudioClip? LoadClip(string name, byte[] data, string extension)
    {
        // raylib matches file types case-sensitively and only knows these two here.
        if (extension is not (".ogg" or ".wav"))
        {
            Log.Warning($"Audio clip \"{name}\" has type \"{extension}\"; only .ogg and .wav are played");
            return null;
        }
        if (data is null || data.Length == 0)
        {
            Log.Warning($"Audio clip \"{name}\" is empty");
            return null;
        }
        using var type = extension.ToUtf8Buffer();
        Wave wave;
        fixed (byte* p = data)
            wave = RL.LoadWaveFromMemory(type.AsPointer(), p, data.Length);
        if (!RL.IsWaveValid(wave))
        {
            Log.Warning($"Audio clip \"{name}\" could not be decoded");
            return null;
        }
        // Length in seconds: 88200 samples at a rate of 44100 give 2. A zero rate gives 0 instead
        // of a division by zero.
        var length = wave.SampleRate > 0 ? wave.SampleCount / (float)wave.SampleRate : 0f;
        Sound sound = default;
        if (IsDeviceReady) sound = RL.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the decoded wave can go at once.
        RL.UnloadWave(wave);
        var clip = new RaylibClip(name, length, sound, IsDeviceReady && RL.IsSoundValid(sound));
        clips.Add(clip);
        return clip;
    }

    public IAudioSource CreateSource()
    {
        var source = new RaylibSource(this);
        sources.Add(source);
        return source;
    }

    /// <summary>
    /// The old music stops before the new data is checked, so a call with empty or undecodable data
    /// leaves silence, not the previous track.
    /// </summary>
    public void PlayMusic(string name, byte[]? data, string extension, float volume)
    {
        StopMusic();
        musicVolume = Math.Clamp(volume, 0f, 1f);
        if (data is null || data.Length == 0 || !IsDeviceReady) return;
        if (extension is not (".ogg" or ".wav"))
        {
            Log.Warning($"Music \"{name}\" has type \"{extension}\"; only .ogg and .wav are played");
            return;
        }
        // The stream decodes from this memory while it plays, so it must outlive the stream.
        musicData = (byte*)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(musicData, data.Length));
        using var type = extension.ToUtf8Buffer();
        music = RL.LoadMusicStreamFromMemory(type.AsPointer(), musicData, data.Length);
        if (!RL.IsMusicValid(music))
        {
            Log.Warning($"Music \"{name}\" could not be decoded");
            NativeMemory.Free(musicData);
            musicData = null;
            return;
        }
        musicLoaded = true;
        musicName = name;
        music.Looping = true;
        // A mute set while nothing was playing still applies to the track that starts now.
        RL.SetMusicVolume(music, musicMuted ? 0f : musicVolume);
        RL.PlayMusicStream(music);
    }

    public void SetMusicMuted(bool muted)
    {
        musicMuted = muted;
        if (musicLoaded) RL.SetMusicVolume(music, muted ? 0f : musicVolume);
    }

    /// <summary>The name of the music playing, empty when none.</summary>
    public string MusicName => musicLoaded ? musicName : "";

    public void Update()
    {
        if (!IsDeviceReady) return;
        if (musicLoaded) RL.UpdateMusicStream(music);
        foreach (var s in sources) s.Tick();
    }

    /// <summary>
    /// Without a device there is nothing native to free: sounds, aliases and music are loaded only
    /// when one is ready.
    /// </summary>
    public void Dispose()
    {
        if (!IsDeviceReady) return;
        StopMusic();
        foreach (var s in sources) s.Release();
        foreach (var c in clips) c.Release();
        RL.CloseAudioDevice();
    }

    private void StopMusic()
    {
        // The stream is unloaded before its memory is freed, because it reads from that memory
        // until then.
        if (musicLoaded)
        {
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);
            musicLoaded = false;
        }
        if (musicData != null)
        {
            NativeMemory.Free(musicData);
            musicData = null;
        }
    }

    private sealed class RaylibClip(string name, float length, Sound sound, bool playable) : IAudioClip
    {
        public string Name { get; } = name;
        public float Length { get; } = length;
        public Sound Sound { get; } = sound;
        public bool Playable { get; private set; } = playable;

        /// <summary>
        /// Clearing Playable makes a second call do nothing and makes Current return null for
        /// voices still holding this clip.
        /// </summary>
        public void Release()
        {
            if (Playable) RL.UnloadSound(Sound);
            Playable = false;
        }
    }

    private sealed class RaylibSource(RaylibAudio owner) : IAudioSource
    {
        /// <summary>
        /// One alias per clip this voice has played, kept until Release so that switching back to a
        /// clip does not load it again.
        /// </summary>
        private readonly Dictionary<RaylibClip, Sound> aliases = [];
        private IAudioClip? clip;
        private bool wantsPlaying;
        private float volume = 1f;
        private bool mute;

        public IAudioClip? Clip
        {
            get => clip;
            set
            {
                // Setting the same clip again leaves it playing. For another clip, Stop must come
                // before the assignment, because Current looks up the alias through the old value.
                if (ReferenceEquals(clip, value)) return;
                Stop();
                clip = value;
            }
        }

        public bool Loop { get; set; }

        public bool Mute
        {
            get => mute;
            set { mute = value; ApplyVolume(); }
        }

        public float Volume
        {
            get => volume;
            set { volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
        }

        public bool IsPlaying => owner.IsDeviceReady && Current() is { } s && RL.IsSoundPlaying(s);

        public void Play()
        {
            if (Current() is not { } s) return;
            ApplyVolume();
            RL.PlaySound(s);
            wantsPlaying = true;
        }

        public void Stop()
        {
            wantsPlaying = false;
            if (Current() is { } s && RL.IsSoundPlaying(s)) RL.StopSound(s);
        }

        /// <summary>A looping voice that ran out starts over.</summary>
        public void Tick()
        {
            // A voice that was stopped, or never started, has wantsPlaying false, so silence alone
            // does not restart it; only a sound that ran out by itself gets past this line.
            if (!wantsPlaying || Current() is not { } s || RL.IsSoundPlaying(s)) return;
            if (Loop) RL.PlaySound(s);
            else wantsPlaying = false;
        }

        public void Release()
        {
            foreach (var a in aliases.Values) RL.UnloadSoundAlias(a);
            aliases.Clear();
        }

        /// <summary>
        /// The alias of the current clip, created on first request; null without a device, without
        /// a clip, or with a clip that cannot be played. Callers treat null as nothing to do.
        /// </summary>
        private Sound? Current()
        {
            if (!owner.IsDeviceReady || clip is not RaylibClip { Playable: true } c) return null;
            if (!aliases.TryGetValue(c, out var alias))
            {
                alias = RL.LoadSoundAlias(c.Sound);
                aliases[c] = alias;
            }
            return alias;
        }

        private void ApplyVolume()
        {
            // Volume belongs to the alias, so Play applies it again: the clip may have changed
            // since it was last set.
            if (Current() is { } s) RL.SetSoundVolume(s, mute ? 0f : volume);
        }
    }
}
