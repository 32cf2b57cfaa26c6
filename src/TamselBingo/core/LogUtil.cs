using TamselBingo.Engine;

namespace TamselBingo.Core;

/// <summary>The game's logging: level bits info 1, warning 2, error 4, break 8, assert 16; texts go out as they are.</summary>
public static class LogUtil
{
    public const int LevelInfo = 1;
    public const int LevelWarning = 2;
    public const int LevelError = 4;
    public const int LevelBreak = 8;
    public const int LevelAssert = 16;

    /// <summary>Enabled level bits; all on by default.</summary>
    public static int Levels { get; set; } = 31;

    public static void Log(string text)
    {
        if ((Levels & LevelInfo) != 0) Engine.Log.Info(text);
    }

    public static void LogWarning(string text)
    {
        if ((Levels & LevelWarning) != 0) Engine.Log.Warning(text);
    }

    public static void LogError(string text)
    {
        if ((Levels & LevelError) != 0) Engine.Log.Error(text);
    }

    public static void Assert(bool condition, string text)
    {
        if (!condition && (Levels & LevelAssert) != 0) Engine.Log.Error(text);
    }
}
