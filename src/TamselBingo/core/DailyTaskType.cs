namespace TamselBingo.Core;

/// <summary>What a daily task counts; the sheet names tasks by these names.</summary>
public enum DailyTaskType
{
    PlayGame = 0,
    PlayWheel = 1,
    PlayLuckySpin = 2,
}
