using TamselBingo.Core;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>
/// The language-specific title picture of a popup, offered only in Pack B: the first time
/// its widget becomes active it either takes the current language's title or hides itself.
/// </summary>
public sealed class PopTitle : Engine.Scene.Component
{
    private bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        if (!MainController.IsPackB)
        {
            Node.SetActive(false);
            return;
        }
        var image = Node.GetComponent<Image>();
        if (image is null)
        {
            LogUtil.LogError($"PopTitle on {Node} has no Image to show the title on");
            return;
        }
        var sprite = ResLoader.GetSprite(AtlasNames.WindowCommon, "window_top_" + MainController.LanguageMgr.GetLanguageSuffix());
        if (sprite is not null) image.Sprite = sprite;
    }
}
