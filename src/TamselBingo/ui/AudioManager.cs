using System.Globalization;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;

namespace TamselBingo.UI;

/// <summary>
/// Plays the looping music and the sound effects. Effects run on a pool of players that
/// grows to the most effects heard at once and reuses idle players, preferring one that
/// last played the same clip. Music, effects and the spoken ball calls have their own
/// persisted switches.
/// </summary>
public sealed class AudioManager
{
    private readonly Dictionary<string, IAudioClip> loadedAudioclipDic = new(StringComparer.Ordinal);
    private readonly Dictionary<int, IAudioClip> loadedBallNumClipDic = [];
    private readonly List<IAudioSource> allPlayer = [];
    private readonly List<string> allPlayerType = [];
    private string ballNumVoice = "";
    private IAudioSource? bgmAs;
    private bool musicOn = true;
    private bool soundOn = true;
    private bool voiceOn = true;

    /// <summary>The object that carries all players; absent until <see cref="InitAudio"/>.</summary>
    public Node? Root { get; private set; }

    /// <summary>Where clips and players come from; the running stage unless a test gives its own.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Reads a clip by path under the asset root; the stage's asset store unless a test gives its own.</summary>
    public Func<string, IAudioClip?>? ClipLoader { get; set; }

    /// <summary>The music player, once the music started.</summary>
    public IAudioSource? BgmPlayer => bgmAs;

    /// <summary>The effect players, in creation order.</summary>
    public IReadOnlyList<IAudioSource> AllPlayer => allPlayer;

    /// <summary>What each effect player last played: a clip name, or <see cref="AudioConst.PlayBallNum"/>.</summary>
    public IReadOnlyList<string> AllPlayerType => allPlayerType;

    // Each switch is stored as it changes; an unchanged value writes nothing.

    /// <summary>The music switch.</summary>
    public bool MusicOn
    {
        get => musicOn;
        set => Store(ref musicOn, value, AudioConst.MusicOnKey);
    }

    /// <summary>The effects switch.</summary>
    public bool SoundOn
    {
        get => soundOn;
        set => Store(ref soundOn, value, AudioConst.SoundOnKey);
    }

    /// <summary>The spoken ball calls' switch, apart from the effects.</summary>
    public bool VoiceOn
    {
        get => voiceOn;
        set => Store(ref voiceOn, value, AudioConst.VoiceOnKey);
    }

    private static void Store(ref bool field, bool value, string key)
    {
        if (field == value) return;
        field = value;
        PrefsUtil.SetInt(key, value ? 1 : 0);
    }

    /// <summary>Reads the switches and starts the music; later calls do nothing.</summary>
    public void InitAudio()
    {
        if (Root is not null) return;
        // Not part of any screen tree, so no screen change can take it away.
        Root = new Node("AudioRoot");
        musicOn = PrefsUtil.GetInt(AudioConst.MusicOnKey, 1) == 1;
        soundOn = PrefsUtil.GetInt(AudioConst.SoundOnKey, 1) == 1;
        voiceOn = PrefsUtil.GetInt(AudioConst.VoiceOnKey, 1) == 1;
        PlayBgm();
    }

    /// <summary>Plays a clip from the clip folder; the player used, or null (logged) when the clip is missing.</summary>
    public IAudioSource? PlayClip(string playArea, bool loop)
    {
        if (!loadedAudioclipDic.TryGetValue(playArea, out var clip))
        {
            clip = LoadClip(AudioConst.LoadPath + playArea);
            if (clip is null)
            {
                LogUtil.LogError("配置的音频文件路径错误:" + playArea);
                return null;
            }
            loadedAudioclipDic[playArea] = clip;
        }
        return Play(clip, playArea, loop);
    }

    /// <summary>Plays a clip looping until its player is reused.</summary>
    public IAudioSource? PlayClipLoop(string playArea) => PlayClip(playArea, true);

    /// <summary>Speaks a ball number in the current voice language; the player used, or null (logged).</summary>
    public IAudioSource? PlayBallNum(int num)
    {
        // The cache holds one voice; after a language change the numbers are spoken in the new one.
        var voice = VoiceFolder(MainController.LanguageMgr.CurLanguageType);
        if (voice != ballNumVoice)
        {
            loadedBallNumClipDic.Clear();
            ballNumVoice = voice;
        }
        if (!loadedBallNumClipDic.TryGetValue(num, out var clip))
        {
            clip = LoadClip(BallNumClipPath(num));
            if (clip is null)
            {
                LogUtil.LogError("配置的音频文件路径错误:" + num.ToString(CultureInfo.InvariantCulture));
                return null;
            }
            loadedBallNumClipDic[num] = clip;
        }
        return Play(clip, AudioConst.PlayBallNum, false);
    }

    /// <summary>The clip path of a spoken ball number; languages without a voice of their own speak English.</summary>
    public static string BallNumClipPath(int num, LanguageTypeEnum language) =>
        string.Format(CultureInfo.InvariantCulture, "{0}BallNum/{1}/{2}", AudioConst.LoadPath, VoiceFolder(language), num);

    /// <summary>The clip path of a ball number in the current language.</summary>
    public static string BallNumClipPath(int num) => BallNumClipPath(num, MainController.LanguageMgr.CurLanguageType);

    private static string VoiceFolder(LanguageTypeEnum language) => language switch
    {
        LanguageTypeEnum.Japanese or LanguageTypeEnum.Russian or LanguageTypeEnum.Portuguese
            or LanguageTypeEnum.German or LanguageTypeEnum.French => language.ToString(),
        _ => nameof(LanguageTypeEnum.English),
    };

    /// <summary>Plays the button click once.</summary>
    public static void PlayButtonClip() => MainController.AudioMgr.PlayClip(AudioConst.Button, false);

    /// <summary>Plays the popup opening sound once.</summary>
    public static void PlayWindowClip() => MainController.AudioMgr.PlayClip(AudioConst.WindowShow, false);

    /// <summary>Turns effects on or off, including those playing right now; the ball calls keep their own switch.</summary>
    public void SwitchSound(bool isOn)
    {
        SoundOn = isOn;
        MutePlayers(ballCalls: false, !isOn);
    }

    /// <summary>Turns the spoken ball calls on or off, including one being spoken right now.</summary>
    public void SwitchVoice(bool isOn)
    {
        VoiceOn = isOn;
        MutePlayers(ballCalls: true, !isOn);
    }

    private void MutePlayers(bool ballCalls, bool mute)
    {
        for (var i = 0; i < allPlayer.Count; i++)
        {
            if ((allPlayerType[i] == AudioConst.PlayBallNum) == ballCalls) allPlayer[i].Mute = mute;
        }
    }

    /// <summary>Mutes or unmutes the music; it keeps running either way, so it never restarts.</summary>
    public void SwitchMusic(bool isOn)
    {
        if (bgmAs is not null) bgmAs.Mute = !isOn;
        MusicOn = isOn;
    }

    /// <summary>Pauses or resumes the music.</summary>
    public void PauseBgm(bool pause)
    {
        // Sources have no pause of their own; stopping and playing again resumes the loop.
        if (bgmAs is null) return;
        if (pause) bgmAs.Stop();
        else if (!bgmAs.IsPlaying) bgmAs.Play();
    }

    private void PlayBgm()
    {
        var backend = CurrentBackend;
        if (backend is null)
        {
            LogUtil.LogError("no audio backend: the music is not started");
            return;
        }
        var clip = LoadClip(AudioConst.LoadPath + AudioConst.BGM);
        if (clip is null)
        {
            LogUtil.LogError("背景音乐文件路径配置错误");
            return;
        }
        bgmAs = backend.CreateSource();
        bgmAs.Clip = clip;
        bgmAs.Loop = true;
        bgmAs.Mute = !musicOn;
        bgmAs.Play();
    }

    private IAudioSource? Play(IAudioClip clip, string tag, bool loop)
    {
        var player = ChoosePlayer(tag);
        if (player is null)
        {
            LogUtil.LogError($"no audio backend to play {tag}");
            return null;
        }
        player.Clip = clip;
        player.Loop = loop;
        player.Mute = tag == AudioConst.PlayBallNum ? !voiceOn : !soundOn;
        player.Play();
        return player;
    }

    private IAudioSource? ChoosePlayer(string tag)
    {
        var index = -1;
        for (var i = 0; i < allPlayer.Count; i++)
        {
            if (!allPlayer[i].IsPlaying && allPlayerType[i] == tag) { index = i; break; }
        }
        if (index < 0)
        {
            for (var i = 0; i < allPlayer.Count; i++)
            {
                if (!allPlayer[i].IsPlaying) { index = i; break; }
            }
        }
        if (index < 0)
        {
            var backend = CurrentBackend;
            if (backend is null) return null;
            allPlayer.Add(backend.CreateSource());
            allPlayerType.Add(tag);
            index = allPlayer.Count - 1;
        }
        allPlayerType[index] = tag;
        return allPlayer[index];
    }

    private IAudioBackend? CurrentBackend => Backend ?? ResLoader.Stage?.Backends.Audio;

    private IAudioClip? LoadClip(string path)
    {
        if (ClipLoader is { } loader) return loader(path);
        return ResLoader.LoadResource<IAudioClip>(path);
    }
}
