using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

// More looks through TAMSEL_LOBBY_PREVIEW, for screenshots of screens a mouse would reach:
// setting (the popup), setting:terms (its terms page), setting:panel (20 knocks: the test
// panel's lock page), setting:unlocked (the code typed: its main page), rate (the rating
// popup), multiply (the multiplier offer on 500 gold, won at x4), wheel (one spin of the
// wheel), guide:TYPE (that guide around its button in the bar or the lobby, TYPE a GuideType
// name), and tap (the hole of the guide in front tapped: on a fresh data folder the tutorial
// game then runs to its card guide and waits there; tutorial is the same).
public sealed partial class UI_MainMenu
{
    private static readonly string[] LookPreviews = ["setting", "rate", "guide", "tap", "tutorial", "multiply", "wheel"];

    private static bool IsLookPreview(string[] parts) => Array.IndexOf(LookPreviews, parts[0]) >= 0;

    private void StartLookPreview(string[] parts)
    {
        if (Stage is not { } stage) return;
        LogUtil.Log($"lobby preview: {string.Join(':', parts)}");
        stage.Tweens.DelayedCall(PreviewPlayDelay, () =>
        {
            switch (parts[0])
            {
                case "setting":
                    PreviewSettings(parts.Length > 1 ? parts[1] : "");
                    break;
                case "rate":
                    MainController.ShowRate();
                    break;
                case "multiply":
                    // The wheel's gold offer as the end of a game makes it; the bot or a click takes it.
                    MainController.UIMgr.OpenView(Views.MultiplicityReward, new MultiplyPopupMsg(OpenFrom.Wheel, RewardType.Gold, 500, 4));
                    break;
                case "wheel":
                    MainController.UIMgr.OpenView(Views.Wheel, 1);
                    break;
                case "guide":
                    PreviewGuide(parts.Length > 1 ? parts[1] : "");
                    break;
                default:
                    if (MainController.UIMgr.TopOf(UILayer.MaskLayer) is UI_Guide { Node.ActiveInHierarchy: true } guide) guide.OnClickArea();
                    else LogUtil.LogWarning("lobby preview: no guide shows to tap (a fresh data folder has the play guide)");
                    break;
            }
        });
    }

    private void PreviewSettings(string page)
    {
        OnSettingClick();
        if (MainController.UIMgr.TryGetView<UI_Setting>(Views.Setting) is not { } setting || Stage is not { } stage) return;
        if (page is "terms" or "panel" or "unlocked") setting.ShowTerms();
        if (page is "panel" or "unlocked")
        {
            for (var i = 0; i < UI_Setting.DebugTapsToReveal; i++) setting.OnDebugTap();
        }
        if (page != "unlocked") return;
        // The panel wires itself when it first shows; the code goes in a moment later.
        stage.Tweens.DelayedCall(0.1f, () =>
        {
            if (setting.BugGo?.Find("LockPage/mInput")?.GetComponent<InputField>() is { } input) input.Text = GameSet.AccessCode;
            setting.BugGo?.GetComponent<GameSet>()?.UnlockTestPanel();
        });
    }

    private void PreviewGuide(string name)
    {
        if (!Enum.TryParse<GuideType>(name, ignoreCase: true, out var type))
        {
            LogUtil.LogWarning($"lobby preview: \"{name}\" is no guide type; no guide");
            return;
        }
        var target = type switch
        {
            GuideType.Cashout_Cash => mPaypalBtn?.Node,
            GuideType.Cashout_Amazon => amazonButton?.Node,
            GuideType.Unlock_Task => taskButton?.Node,
            GuideType.Unlock_Giveaways => phoneButton?.Node,
            GuideType.NewPlayer_CashOut1 => cashButton?.Node,
            GuideType.PlayGame => MainController.UIMgr.TryGetView<UIView>(Views.Main)?.Node.Find("Content/playButton"),
            _ => null,
        };
        if (target is null)
        {
            LogUtil.LogWarning($"lobby preview: {type} is asked for by the game screen or a cash-out list, not the lobby; no guide");
            return;
        }
        if (!target.ActiveInHierarchy) LogUtil.Log($"lobby preview: {target.Name} is hidden here (its screen is still to come); the guide closes at once");
        MainController.ShowGuide(type, target);
    }
}
