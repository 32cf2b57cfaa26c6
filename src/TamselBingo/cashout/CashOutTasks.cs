namespace TamselBingo.CashOut;

/// <summary>Every cash-out task, one list per channel in sheet row order, as stored under "CashOutTask".</summary>
public sealed class CashOutTasks
{
    public List<CashOutTaskData> CashTasks { get; set; } = [];

    public List<CashOutTaskData> AmazonTasks { get; set; } = [];

    public List<CashOutTaskData> GoldTasks { get; set; } = [];
}
