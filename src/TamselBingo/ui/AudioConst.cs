namespace TamselBingo.UI;

/// <summary>Clip names, the clip folder and the store keys of the sound switches (music, effects, ball calls).</summary>
public static class AudioConst
{
    public const string LoadPath = "AudioClips/";
    public const string SoundOnKey = "bingo_sound_on";
    public const string MusicOnKey = "bingo_music_on";
    public const string VoiceOnKey = "bingo_voice_on";
    public const string BGM = "MainBGM";
    public const string Button = "button";
    public const string WindowShow = "WindowShow";
    public const string DrawPhone_getFragment = "DrawPhone_getFragment";
    public const string Bingo = "Bingo";
    public const string ReadyGo = "ReadyGO";
    public const string EnterGamePage = "EnterGamePage";
    public const string ExtraRewardFill = "ExtraRewardFill";
    public const string ExtraGoldReach = "TriggerCoinItem";
    public const string StarReach = "TriggerMustHitItem";
    public const string TripleReach = "TriggerTripleItem";
    public const string GameOver = "GameOver";
    public const string ClickCardBingo = "SquClick";

    /// <summary>Tag of the players that speak ball numbers.</summary>
    public const string PlayBallNum = "PlayBallNum";
}
