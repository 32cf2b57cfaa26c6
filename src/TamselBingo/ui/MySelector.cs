using TamselBingo.Engine.Widgets;
using TamselBingo.Core;

namespace TamselBingo.UI;

/// <summary>
/// On an input field: selecting it marks the coming trip to the on-screen keyboard as a
/// rewarded-video return, so coming back shows no interstitial.
/// </summary>
public sealed class MySelector : Engine.Scene.Component
{
    private InputField? field;

    protected override void OnEnable()
    {
        if (field is not null) return;
        field = Node.GetComponent<InputField>();
        if (field is null)
        {
            TamselBingo.Core.LogUtil.LogError($"MySelector on {Node} has no InputField to watch");
            return;
        }
        field.OnSelect.AddListener(_ => MainController.Services.IsRvBack = true);
    }

    // A copied field gets its own listener when it first wakes.
    protected override void CopyTo(Engine.Scene.Component copy, Engine.Scene.CloneMap map) => ((MySelector)copy).field = null;
}
