/*
 * Checks how the audio manager hands out players, applies its three switches and picks ball
 * voices, without a sound device. The constructor plugs a fake backend and a clip loader into the
 * manager that MainController holds, and xUnit builds a new instance of the class for each test.
 * Tests then drive that manager and read the result from the fake sources, from the recorded load
 * paths, and from the preference store and error list of the world. Two tests also look at the
 * shipped files on disk, because the fake loader accepts nearly any path.
 */
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Backends;
using TamselBingo.Tests.Config;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

[Collection("World")]
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// constructor fetches the manager.
    /// </summary>
    private readonly LanguageWorld world = new();
    private readonly FakeAudio audio = new();
    /// <summary>
    /// Keeps each path the constructor's loader is asked for, repeats included, so a count of 1
    /// proves that later plays did not load again.
    /// </summary>
    private readonly List<string> loadedPaths = [];

    public AudioManagerTests()
    {
        var manager = MainController.AudioMgr;
        manager.Backend = audio;
        // The fake clip takes its path as its name, which lets tests read the chosen path back
        // from Clip.Name. A path ending in "missing" gives null, the answer for a clip that can't
        // be found.
        manager.ClipLoader = path =>
        {
            loadedPaths.Add(path);
            return path.EndsWith("missing", StringComparison.Ordinal) ? null : new FakeClip(path);
        };
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looks the manager up on every use instead of holding on to one.
    /// </summary>
    private static AudioManager Manager => MainController.AudioMgr;

    [Fact]
    public void Overlapping_clicks_get_their_own_players_and_idle_players_are_reused_same_clip_first()
    {
        Manager.InitAudio();
        // A fake source stays busy until Finish or Stop, so the second click finds the first
        // player still playing and needs another.
        var first = Manager.PlayClip(AudioConst.Button, false);
        var second = Manager.PlayClip(AudioConst.Button, false);
        Assert.NotNull(first);
        Assert.NotSame(first, second);

        var cell = Manager.PlayClip(AudioConst.ClickCardBingo, false);
        // The music source is in this list too, but it loops, so Finish leaves it playing and only
        // the three effect players go idle.
        foreach (var source in audio.Sources) source.Finish();

        // Player 0 is idle and played "button" too, but player 2 last played this very clip.
        Assert.Same(cell, Manager.PlayClip(AudioConst.ClickCardBingo, false));
        // Player 2 is busy again after the line above, and player 0 is idle and last played this
        // clip.
        Assert.Same(first, Manager.PlayClip(AudioConst.Button, false));
        // A ball voice takes the first idle player and retags it.
        Assert.Same(second, Manager.PlayBallNum(7));
        // The types line up with the players by index: player 1 changed from a button to a ball
        // call, the others kept their type. Six plays needed only three players.
        Assert.Equal([AudioConst.Button, AudioConst.PlayBallNum, AudioConst.ClickCardBingo], Manager.AllPlayerType);
        Assert.Equal(3, Manager.AllPlayer.Count);
        // Each clip is loaded once and then comes from the cache.
        Assert.Equal(1, loadedPaths.Count(p => p == "AudioClips/button"));
    }

    [Fact]
    public void Switching_effects_off_mutes_the_ones_playing_and_the_ones_to_come()
    {
        Manager.InitAudio();
        // One effect starts before the switch and one after it, because muting running players and
        // muting new ones are separate effects of the switch.
        var playing = Manager.PlayClip(AudioConst.Bingo, false)!;

        Manager.SwitchSound(false);
        var later = Manager.PlayClip(AudioConst.GameOver, false)!;

        Assert.True(playing.Mute);
        Assert.True(later.Mute);
        Assert.False(Manager.BgmPlayer!.Mute);
        // The default passed is the opposite of the expected value here and below, so a switch
        // that was never stored would fail the check.
        Assert.Equal(0, PrefsUtil.GetInt(AudioConst.SoundOnKey, 1));

        Manager.SwitchSound(true);
        Assert.False(playing.Mute);
        Assert.Equal(1, PrefsUtil.GetInt(AudioConst.SoundOnKey, 0));
    }

    [Fact]
    public void The_ball_calls_and_the_effects_each_follow_only_their_own_switch()
    {
        Manager.InitAudio();
        var call = Manager.PlayBallNum(12)!;
        var effect = Manager.PlayClip(AudioConst.Bingo, false)!;

        Manager.SwitchSound(false);
        Assert.False(call.Mute);
        Assert.True(effect.Mute);
        // The first call is still playing, so this one runs on another player and shows that new
        // calls ignore the effects switch too.
        Assert.False(Manager.PlayBallNum(13)!.Mute);

        Manager.SwitchSound(true);
        // Effects are back on before the voice goes off, so each half of the test has exactly one
        // switch off.
        Manager.SwitchVoice(false);
        Assert.True(call.Mute);
        Assert.False(effect.Mute);
        Assert.True(Manager.PlayBallNum(14)!.Mute);
        Assert.False(Manager.PlayClip(AudioConst.GameOver, false)!.Mute);
        Assert.Equal(0, PrefsUtil.GetInt(AudioConst.VoiceOnKey, 1));
    }

    [Fact]
    public void Switching_music_off_mutes_the_running_track_and_on_again_never_restarts_it()
    {
        Manager.InitAudio();
        // The cast reaches PlayCount, which the fake adds to count calls to Play.
        var bgm = (FakeSource)Manager.BgmPlayer!;
        Assert.True(bgm.Loop);
        Assert.Equal("AudioClips/MainBGM", bgm.Clip!.Name);

        Manager.SwitchMusic(false);
        Assert.True(bgm.Mute);
        // Off means muted, not stopped: the track runs on silently.
        Assert.True(bgm.IsPlaying);
        Manager.SwitchMusic(true);

        Assert.False(bgm.Mute);
        // The one Play came from InitAudio; stopping and starting again would have made it 2.
        Assert.Equal(1, bgm.PlayCount);
        Assert.Equal(1, PrefsUtil.GetInt(AudioConst.MusicOnKey, 0));
    }

    [Fact]
    public void Setting_a_switch_to_its_current_value_writes_nothing()
    {
        Manager.InitAudio();
        // The switches are on when nothing is stored, so these three calls ask for the value
        // already held.
        Manager.SoundOn = true;
        Manager.MusicOn = true;
        Manager.SwitchSound(true);
        Assert.Empty(world.Store.Keys);

        // The counterpart: a real change through the property does write, and only its own key.
        Manager.SoundOn = false;
        Assert.Equal([AudioConst.SoundOnKey], world.Store.Keys);
    }

    [Fact]
    public void Stored_switches_apply_from_start_up_and_a_second_init_changes_nothing()
    {
        // Stored before InitAudio, so the switches have to be picked up from the store and not
        // from a Switch call.
        PrefsUtil.SetInt(AudioConst.MusicOnKey, 0);
        PrefsUtil.SetInt(AudioConst.SoundOnKey, 0);
        PrefsUtil.SetInt(AudioConst.VoiceOnKey, 0);

        Manager.InitAudio();
        Manager.InitAudio();

        Assert.False(Manager.MusicOn);
        Assert.False(Manager.SoundOn);
        Assert.False(Manager.VoiceOn);
        Assert.True(Manager.BgmPlayer!.Mute);
        Assert.True(Manager.BgmPlayer.IsPlaying);
        Assert.Equal("AudioRoot", Manager.Root!.Name);
        // The music source is the only one so far; a second init that built its player again would
        // leave two.
        Assert.Single(audio.Sources);
        Assert.True(Manager.PlayClip(AudioConst.Button, false)!.Mute);
    }

    [Fact]
    public void Missing_clips_are_logged_and_skipped()
    {
        // Replaces the constructor's loader, so loadedPaths stays empty here. It fails the music,
        // the clip "missing" and ball 42.
        Manager.ClipLoader = path => path.Contains("BGM", StringComparison.Ordinal) || path.Contains("missing", StringComparison.Ordinal)
            || path.Contains("/42", StringComparison.Ordinal) ? null : new FakeClip(path);

        Manager.InitAudio();
        Assert.Null(Manager.PlayClip("missing", false));
        Assert.Null(Manager.PlayBallNum(42));

        Assert.Null(Manager.BgmPlayer);
        // No source was created for the three failures, so a clip has to load before a player is
        // made for it.
        Assert.Empty(audio.Sources);
        // One error for each failure, in the order of the calls.
        Assert.Equal(["背景音乐文件路径配置错误", "配置的音频文件路径错误:missing", "配置的音频文件路径错误:42"], world.Errors);
    }

    [Theory]
    [InlineData(LanguageTypeEnum.Korean, 17, "AudioClips/BallNum/English/17")]
    [InlineData(LanguageTypeEnum.Hindi, 1, "AudioClips/BallNum/English/1")]
    [InlineData(LanguageTypeEnum.Indonesian, 75, "AudioClips/BallNum/English/75")]
    [InlineData(LanguageTypeEnum.ChineseTraditional, 9, "AudioClips/BallNum/English/9")]
    [InlineData(LanguageTypeEnum.German, 17, "AudioClips/BallNum/German/17")]
    [InlineData(LanguageTypeEnum.Japanese, 30, "AudioClips/BallNum/Japanese/30")]
    [InlineData(LanguageTypeEnum.Russian, 2, "AudioClips/BallNum/Russian/2")]
    [InlineData(LanguageTypeEnum.Portuguese, 44, "AudioClips/BallNum/Portuguese/44")]
    [InlineData(LanguageTypeEnum.French, 71, "AudioClips/BallNum/French/71")]
    public void Ball_numbers_speak_in_the_six_voices_and_other_languages_speak_English(LanguageTypeEnum language, int num, string path)
    {
        // The text lists are empty because only the language type matters for the voice.
        MainController.LanguageMgr.UseData(LanguageWorld.Data((LanguageTypeEnum.English, []), (language, [])));
        MainController.LanguageMgr.SetLanguage(language);

        // InitAudio was not called, so a ball call must work without it.
        var player = Manager.PlayBallNum(num);

        Assert.Equal(path, player!.Clip!.Name);
        Assert.False(player.Loop);
        // The fake loader would accept a path with no file behind it, so the shipped file is
        // checked separately.
        Assert.True(File.Exists(Path.Combine(ShippedAssets.Root, path + ".ogg")), path + ".ogg is not shipped");
    }

    [Fact]
    public void A_language_change_while_running_switches_the_ball_voice()
    {
        MainController.LanguageMgr.UseData(LanguageWorld.Data((LanguageTypeEnum.English, []), (LanguageTypeEnum.German, [])));
        MainController.LanguageMgr.SetLanguage(LanguageTypeEnum.English);
        Assert.Equal("AudioClips/BallNum/English/17", Manager.PlayBallNum(17)!.Clip!.Name);

        MainController.LanguageMgr.ChangeLanguage(LanguageTypeEnum.German);

        // The same number must now load another clip, so the cache may not answer by number alone.
        Assert.Equal("AudioClips/BallNum/German/17", Manager.PlayBallNum(17)!.Clip!.Name);
        // Within one voice the clip still comes from the cache.
        Manager.PlayBallNum(17);
        Assert.Equal(1, loadedPaths.Count(p => p == "AudioClips/BallNum/German/17"));
    }

    [Fact]
    public void Every_named_clip_is_shipped()
    {
        string[] names = [AudioConst.BGM, AudioConst.Button, AudioConst.WindowShow, AudioConst.DrawPhone_getFragment, AudioConst.Bingo,
            AudioConst.ReadyGo, AudioConst.EnterGamePage, AudioConst.ExtraRewardFill, AudioConst.ExtraGoldReach, AudioConst.StarReach,
            AudioConst.TripleReach, AudioConst.GameOver, AudioConst.ClickCardBingo];
        // The query runs inside Assert.Empty, which then lists the names that have no file.
        var missing = names.Where(n => !File.Exists(Path.Combine(ShippedAssets.Root, AudioConst.LoadPath + n + ".ogg")));
        Assert.Empty(missing);
    }

    private sealed record FakeClip(string Name) : IAudioClip
    {
        public float Length => 1f;
    }

    /// <summary>
    /// Time does not pass for this source: it plays from Play until a test calls Finish or
    /// something calls Stop.
    /// </summary>
    private sealed class FakeSource : IAudioSource
    {
        public IAudioClip? Clip { get; set; }
        public bool Loop { get; set; }
        public bool Mute { get; set; }
        public float Volume { get; set; } = 1f;
        public bool IsPlaying { get; private set; }
        public int PlayCount { get; private set; }

        public void Play()
        {
            IsPlaying = true;
            // Counts every call, even while already playing, so a needless restart shows up.
            PlayCount++;
        }

        public void Stop() => IsPlaying = false;

        /// <summary>The clip ran out, unless it loops.</summary>
        public void Finish()
        {
            if (!Loop) IsPlaying = false;
        }
    }

    private sealed class FakeAudio : IAudioBackend
    {
        /// <summary>
        /// Holds the sources in order of creation, the music source among them.
        /// </summary>
        public List<FakeSource> Sources { get; } = [];
        public bool IsDeviceReady => true;
        public IAudioClip? LoadClip(string name, byte[] data, string extension) => new FakeClip(name);

        public IAudioSource CreateSource()
        {
            var source = new FakeSource();
            Sources.Add(source);
            return source;
        }

        public void PlayMusic(string name, byte[]? data, string extension, float volume) { }
        public void SetMusicMuted(bool muted) { }
        public void Update() { }
    }
}
