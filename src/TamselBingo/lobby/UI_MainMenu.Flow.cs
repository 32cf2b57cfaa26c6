using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

// The bar's buttons, its move between lobby and game, and the guide prompts it starts.
public sealed partial class UI_MainMenu
{

    // Buttons that open money screens only work in the lobby or a running game.
    private static bool CanUseMoneyButtons =>
        MainController.GameState is BingoGameState.None or BingoGameState.Playing;

    /// <summary>Gold balance: the gold cash-out (Pack B).</summary>
    public void OnGoldClick()
    {
        if (!CanUseMoneyButtons || !MainController.IsPackB) return;
        MainController.OpenPausing(Views.GoldCashOut);
    }

    /// <summary>Cash balance: the new-player offer or the cash cash-out (Pack B).</summary>
    public void OnCashClick()
    {
        if (!CanUseMoneyButtons || !MainController.IsPackB) return;
        MainController.OpenPausing(CashScreen);
    }

    /// <summary>Gift-card balance: its cash-out once the new-player goal is met, else that goal's task (Pack B).</summary>
    public void OnAmazonClick()
    {
        if (!CanUseMoneyButtons || !MainController.IsPackB) return;
        MainController.OpenPausing(MainController.DataMgr.IsCompletedNewPlayerAmazon ? Views.AmazonCashOut : Views.NewPlayerAmazonTask);
    }

    /// <summary>The cash-out button always works and does not pause.</summary>
    public void OnPaypalClick() => MainController.UIMgr.OpenView(CashScreen);

    private static ViewKey CashScreen => MainController.DataMgr.IsNewPlayer ? Views.NewPlayerActive : Views.CashCashOut;

    /// <summary>Giveaways board, from the lobby or a running game.</summary>
    public void OnGiveawaysClick()
    {
        if (!CanUseMoneyButtons) return;
        MainController.OpenPausing(Views.Giveaways);
    }

    /// <summary>The rank board, from the lobby.</summary>
    public void OnRankClick() => MainController.UIMgr.OpenView(Views.Rank);

    /// <summary>Daily tasks.</summary>
    public void OnTaskClick() => MainController.UIMgr.OpenView(Views.DailyTask);

    /// <summary>Settings.</summary>
    public void OnSettingClick() => MainController.UIMgr.OpenView(Views.Setting);

    /// <summary>Back to the lobby: only from a running game, which waits while the question is asked.</summary>
    public void OnBackMainClick()
    {
        if (MainController.GameState != BingoGameState.Playing) return;
        MainController.OpenPausing(Views.BackMain);
    }

    private void OnPlayNow()
    {
        // Nothing may be tapped while the lobby turns into the game.
        GameUtil.SetInputBlocked(true);
        cashButton?.RemoveTimer();
    }

    private void OnEnterGame(EnterGameEvent e)
    {
        gamePanelNum = e.gamePanelNum;
        animator?.SetBool(ToGameParam, true);
        MainController.PlaySound(AudioConst.EnterGamePage);
        if (animator is null)
        {
            AtMainToGameTransitionMid();
            AtMainToGameTransitionEnd();
        }
    }

    /// <summary>Animation event: the cover hides the lobby; the game opens beneath it.</summary>
    public void AtMainToGameTransitionMid()
    {
        // The first game is the tutorial: no way out of it.
        if (backMainButton is not null) backMainButton.Interactable = MainController.UserData.PlayGameTimes > 1;
        MainController.UIMgr.OpenView(Views.Game, gamePanelNum);
    }

    /// <summary>Animation event: the game shows; taps work again.</summary>
    public void AtMainToGameTransitionEnd() => GameUtil.SetInputBlocked(false);

    private void OnReturnToLobby()
    {
        animator?.SetBool(ToGameParam, false);
        RefreshTaskRedpoint();
    }

    private void OnGameRestart()
    {
        if (backMainButton is not null) backMainButton.Interactable = true;
    }

    /// <summary>Animation event: the bar has slid in; the first lobby guide that applies starts.</summary>
    public void OnPanelShowAnimationEnd()
    {
        if (!MainController.HasUserData) return;
        var data = MainController.UserData;
        var packB = MainController.IsPackB;
        if ((!packB && data.GuideStep < 4) || (packB && data.FirstGetCash && data.GuideStep < 4))
        {
            data.GuideStep = 2;
            MainController.Events.Send(new PlayGuideEvent());
        }
        else if (packB && !data.FirstGetAmazon && MainController.DataMgr.Amazon > 0)
        {
            data.NeedShowRate = true;
            MainController.Events.Send(new CashOutGuideEvent { guideType = GuideType.Cashout_Amazon });
        }
        else if (data.IsLockTask && data.CompleteGameTimes > 1)
        {
            data.IsLockTask = false;
            RefreshTaskButton();
            if (taskButton is not null) MainController.ShowGuide(GuideType.Unlock_Task, taskButton.Node);
        }
        else if (packB && data.IsLockGiveaways && data.CompleteGameTimes > 1)
        {
            // The giveaways board unlocks the way the tasks do, with its own guide.
            data.IsLockGiveaways = false;
            RefreshGiveawaysButtons();
            if (phoneButton is not null) MainController.ShowGuide(GuideType.Unlock_Giveaways, phoneButton.Node);
        }
        if (packB && !data.HasGuideNewPlayerCashOut && cashButton is not null)
            cashButton.AddTimer(CashGuideCheckInterval, 0, CheckNewPlayerCashGuide, 0f);
        StartPreviewIfAsked();
        StartCashOutPreviewIfAsked();
        StartScreenPreviewIfAsked();
    }

    /// <summary>Every 0.2 s until shown: the new-player cash guide, once nothing else is in front.</summary>
    public void CheckNewPlayerCashGuide()
    {
        if (MainController.IsAnyPopupShowing() || !MainController.IsShowNewPlayerCash()) return;
        if (cashButton is null) return;
        cashButton.RemoveTimer();
        MainController.ShowGuide(GuideType.NewPlayer_CashOut1, cashButton.Node);
    }

    private void OnCashOutGuide(CashOutGuideEvent e)
    {
        var data = MainController.UserData;
        switch (e.guideType)
        {
            case GuideType.Cashout_Amazon:
                // A gift-card guide over an open popup would point at a hidden button.
                if (MainController.IsAnyPopupShowing()) return;
                data.FirstGetAmazon = true;
                if (amazonButton is not null) MainController.ShowGuide(GuideType.Cashout_Amazon, amazonButton.Node);
                break;
            case GuideType.Cashout_Cash:
                data.FirstGetCash = true;
                if (mPaypalBtn is not null) MainController.ShowGuide(GuideType.Cashout_Cash, mPaypalBtn.Node);
                break;
        }
    }

    private void OnGuideClosed(GuideClosedEvent e)
    {
        if (!e.isClickGuideArea) return;
        switch (e.guideType)
        {
            case GuideType.Cashout_Cash: OnPaypalClick(); break;
            case GuideType.Cashout_Amazon: OnAmazonClick(); break;
            case GuideType.Unlock_Task: OnTaskClick(); break;
            case GuideType.Unlock_Giveaways: OnGiveawaysClick(); break;
            case GuideType.NewPlayer_CashOut1: OnCashClick(); break;
        }
    }
}
