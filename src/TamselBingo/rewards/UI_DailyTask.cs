using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// The day's tasks, claimable ones first and claimed ones last (the order is also stored).
/// Opened from the menu bar's task button; a claim grants the task's reward through its row.
/// </summary>
public sealed class UI_DailyTask : UIView
{
    /// <summary>Canvas units from the top of one row to the top of the next.</summary>
    public const float RowPitch = 196f;

    private readonly List<DailyTaskItem> rows = [];
    private Node? content;
    private Button? closeButton;

    /// <summary>The rows made so far, the template row first; rows beyond the day's tasks are hidden.</summary>
    public IReadOnlyList<DailyTaskItem> Rows => rows;

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        content = FindNode("Panel/List/Viewport/Content");
        if (FindNode("Panel/List/Viewport/Content/Item") is { } template)
            rows.Add(template.GetComponent<DailyTaskItem>() ?? template.AddComponent<DailyTaskItem>());
        closeButton = Find<Button>("Panel/closeButton");
        CloseButton = closeButton;
        closeButton?.AddClick(() => Close());
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.Task_Title);
    }

    public override void OnOpen()
    {
        MainController.PlayWindowSound();
        foreach (var row in rows) row.Node.SetActive(false);
        if (rows.Count == 0 || content is null) return;
        var tasks = MainController.DailyTaskMgr.SortTasks();
        var shown = 0;
        foreach (var task in tasks)
        {
            if (shown >= rows.Count)
            {
                var copy = rows[0].Node.Clone(rows[0].Node.Parent);
                copy.Name = "Item" + (shown + 1);
                rows.Add(copy.GetComponent<DailyTaskItem>() ?? copy.AddComponent<DailyTaskItem>());
            }
            var row = rows[shown];
            if (!row.Bind(task)) continue;
            row.Node.AnchoredPosition = row.Node.AnchoredPosition with { Y = -shown * RowPitch };
            row.Node.SetActive(true);
            shown++;
        }
        content.SizeDelta = content.SizeDelta with { Y = Math.Max(0, shown * RowPitch - (RowPitch - rows[0].Node.SizeDelta.Y)) };
        // Back to the top of the list on every open.
        content.AnchoredPosition = new(content.LocalPosition.X, 0f);
    }

    public override void OnClose() { }
}
