/*
 * Shows a popup for one extra-reward kind, whose enum name selects the picture, the title and the
 * description. OnInit looks up the widgets, and a missing one is skipped wherever it would be
 * used. OnOpen starts the turning light, fills the widgets and then sets the kind's flag in the
 * player record. The button only closes the popup; OnClose stops the light and clears the game's
 * static pause flag.
 */
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Game;

/// <summary>
/// Introduces an extra-reward kind the first time the bar drops it, and remembers that it
/// did, so each kind is introduced once. The game screen paused the game for it; closing resumes.
/// </summary>
public sealed class UI_GameGetExtraReward : UIView<ExtraRewardType>
{
    private const float TitleFontSize = 46f;

    private Button? freeButton;
    private Node? light;
    private Tween? lightSpin;

    public Label? titleText { get; private set; }
    public Image? extraImage { get; private set; }
    public Label? desText { get; private set; }

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        titleText = Find<Label>("Panel/Title/Text");
        extraImage = Find<Image>("Panel/Extra");
        desText = Find<Label>("Panel/Des");
        freeButton = Find<Button>("Panel/freeButton");
        MainButton = freeButton;
        light = FindNode("Panel/Light");
        freeButton?.AddClick(OnFreeClick);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/freeButton/Text", LanguageEnum.FREE);
    }

    public override void OnOpen(ExtraRewardType type)
    {
        MainController.PlayWindowSound();
        StartLight();
        // IsDefined also turns away numbers cast to the enum without a named member. Returning
        // here leaves the flags untouched, while the popup stays open and can still be closed by
        // its button.
        if (type == ExtraRewardType.Empty || !Enum.IsDefined(type))
        {
            LogUtil.LogError($"UI_GameGetExtraReward: opened with {type} instead of an extra-reward kind; nothing to introduce");
            if (titleText is not null) titleText.Text = "";
            if (desText is not null) desText.Text = "";
            return;
        }
        // Renaming an enum member breaks these lookups: a member X needs the sprite reward_X and
        // the language keys ExtraRewardTip_X and ExtraRewardTip_X_tip.
        var name = type.ToString();
        if (extraImage is not null) extraImage.Sprite = ResLoader.GetSprite(AtlasNames.Game, "reward_" + name);
        if (titleText is not null) titleText.SetFitted(TextOf("ExtraRewardTip_" + name), TitleFontSize);
        if (desText is not null) desText.Text = TextOf("ExtraRewardTip_" + name + "_tip");
        MarkShown(type);
    }

    public override void OnClose()
    {
        lightSpin?.Kill();
        lightSpin = null;
        BingoGameManager.IsPause = false;
    }

    public void OnFreeClick() => Close();

    private static void MarkShown(ExtraRewardType type)
    {
        if (!MainController.HasUserData) return;
        var flags = MainController.UserData.HasFirstGetExtraReward;
        // The enum's numeric value is the position in the saved flags, so reordering members would
        // reassign flags already stored. A list too short is logged, not extended.
        var i = (int)type;
        if (i < flags.Count) flags[i] = true;
        else LogUtil.LogError($"UI_GameGetExtraReward: the player record keeps {flags.Count} introduction flags, none for {type}");
    }

    private static string TextOf(string key)
    {
        if (Enum.TryParse<LanguageEnum>(key, out var languageKey) && Enum.IsDefined(languageKey))
            return MainController.LanguageMgr.GetText(languageKey);
        // A missing key leaves the text blank and logs an error, so the popup still opens.
        LogUtil.LogError($"UI_GameGetExtraReward: no language key {key}");
        return "";
    }

    // The light behind the picture turns slowly while the popup shows.
    private void StartLight()
    {
        if (light is null) return;
        // Ending an earlier spin first keeps two tweens from driving the same node.
        lightSpin?.Kill();
        light.LocalRotation = 0f;
        // One turn of 360 degrees in 8 seconds is a steady 45 degrees per second; linear easing
        // avoids slowing at each repeat.
        lightSpin = light.RotateBy(-360f, 8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }
}
