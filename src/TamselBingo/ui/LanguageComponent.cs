using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>A text widget bound to a language key and its format parameters.</summary>
public sealed record TextAndLanguageEnum(Label text, LanguageEnum languageEnum, string[]? paramArray);

/// <summary>
/// Keeps a screen's fixed texts in the current language: the screen registers each text
/// once, the component fills them in on its first active frame and again after every
/// language change.
/// </summary>
public sealed class LanguageComponent : Component
{
    private static List<LanguageComponent> allText => MainController.Services.LiveTexts;

    private List<TextAndLanguageEnum> languageInfo = [];
    private bool refreshedOnce;

    /// <summary>Every live component, in order of creation.</summary>
    public static IReadOnlyList<LanguageComponent> AllText => allText;

    /// <summary>The registered texts, in order.</summary>
    public IReadOnlyList<TextAndLanguageEnum> LanguageInfo => languageInfo;

    /// <summary>Binds the text widget at <paramref name="textName"/> under this node to a key; a wrong path is logged and skipped.</summary>
    public void AddText(string textName, LanguageEnum languageEnum, params string[]? param)
    {
        var child = Node.Find(textName);
        if (child is null)
        {
            LogUtil.LogError("没找到多语言Text:" + textName);
            return;
        }
        var label = child.GetComponent<Label>();
        if (label is null)
        {
            LogUtil.LogError("不是Text:" + textName);
            return;
        }
        languageInfo.Add(new TextAndLanguageEnum(label, languageEnum, param));
    }

    /// <summary>Writes the current texts into this component's widgets.</summary>
    public void RefreshTexts()
    {
        var manager = MainController.LanguageMgr;
        foreach (var info in languageInfo)
        {
            info.text.Text = manager.GetText(info.languageEnum, info.paramArray);
        }
    }

    /// <summary>Refreshes every live component.</summary>
    public static void RefreshAll()
    {
        // A refresh may open or close screens; walk a snapshot.
        foreach (var component in allText.ToArray()) component.RefreshTexts();
    }

    protected override void Awake() => allText.Add(this);

    protected override void OnDestroy() => allText.Remove(this);

    public override void Update(float deltaTime)
    {
        if (refreshedOnce) return;
        refreshedOnce = true;
        RefreshTexts();
    }

    protected override void CopyTo(Component copy, CloneMap map)
    {
        // A copied screen binds its own widgets, not the original's.
        var c = (LanguageComponent)copy;
        c.refreshedOnce = false;
        c.languageInfo = [.. languageInfo.Select(i => i with { text = map.Map(i.text) ?? i.text })];
    }
}
