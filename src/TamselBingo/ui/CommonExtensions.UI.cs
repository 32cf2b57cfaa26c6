using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Core;

public static partial class CommonExtensions
{
    /// <summary>Binds <paramref name="call"/> to the button's click, then the button sound; <paramref name="call"/> runs first.</summary>
    public static void AddClick(this Button button, Action call)
    {
        button.OnClick.AddListener(call);
        button.OnClick.AddListener(MainController.PlayButtonSound);
    }

    /// <summary>Hides the button now and shows it again after <paramref name="time"/> seconds of real time.</summary>
    public static void DelayShowButton(this Button button, float time)
    {
        var node = button.Node;
        node.SetActive(false);
        var stage = node.Stage ?? ResLoader.Stage;
        if (stage is null)
        {
            LogUtil.LogError($"DelayShowButton: {node} is not on a stage; it is shown again at once");
            node.SetActive(true);
            return;
        }
        stage.Tweens.DelayedCall(time, () =>
        {
            if (!node.IsDestroyed) node.SetActive(true);
        }, unscaled: true);
    }
}
