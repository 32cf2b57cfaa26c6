using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Lobby;
using TamselBingo.Rewards;
using TamselBingo.UI;

namespace TamselBingo.Game;

public sealed partial class UI_Game
{
    /// <summary>The game is over: the banner plays, then the end steps follow.</summary>
    public void GameOver()
    {
        if (BingoGameManager.GameState == BingoGameState.GameOver) return;
        BingoGameManager.GameState = BingoGameState.GameOver;
        StopRoutine(ballCor);
        MainController.PlaySound(AudioConst.GameOver);
        MainController.StaMgr.ReportStageEnd(PanelNum, mGameMgr.GGlCount);
        if (animator is not null) animator.SetBool("GameOver", true);
        else OnGameOverAnimationEnd();
    }

    private IEnumerator<Wait> WaitOtherEnd2()
    {
        while (MainController.IsAnyPopupShowing()) yield return Wait.NextFrame;
        BingoGameManager.IsPause = true;
        NextEndStep();
    }

    /// <summary>The next step after the game: scratch cards, the wheel, then the summary.</summary>
    public void NextEndStep()
    {
        while (true)
        {
            var step = mCurIndex++;
            switch (step)
            {
                case 0:
                    if (mGameMgr.GGlCount <= 0) continue;
                    if (OpenEndScreen("UI_Scratch", mGameMgr.GGlCount)) return;
                    continue;
                case 1:
                    if (OpenEndScreen("UI_Wheel", mGameMgr.WheelCount)) return;
                    continue;
                default:
                    ShowGameOverPopup();
                    return;
            }
        }
    }

    // A side game that is not there yet is passed over, so the game still reaches its summary.
    private bool OpenEndScreen(string screen, int count)
    {
        if (!HasTemplate(screen))
        {
            LogUtil.Log($"UI_Game: {screen} is not available; going on to the next step");
            return false;
        }
        return MainController.UIMgr.OpenView(screen, count) is not null;
    }

    private void ShowGameOverPopup()
    {
        MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 1);
        if (MainController.HasUserData) MainController.UserData.CompleteGameTimes++;
        var msg = new GameOverMsg(2 * PanelNum, new Dictionary<RewardType, int>(mGameMgr.allGetRewards));
        if (MainController.UIMgr.OpenView(nameof(UI_GameOver), msg) is null)
        {
            // Without a summary the player would be stuck on a finished game.
            LogUtil.LogError("UI_Game: the game-over summary did not open; back to the lobby");
            ReturnToLobby();
        }
    }

    private void OnViewClosed(ViewClosedEvent e)
    {
        if (!Node.ActiveInHierarchy) return;
        var playing = BingoGameManager.GameState == BingoGameState.Playing;
        switch (e.from)
        {
            case "UI_Help":
            case "UI_DrawBox":
                if (playing)
                {
                    BingoGameManager.IsPause = false;
                    CheckPanelsDone();
                }
                break;
            case "UI_GetKey":
                if (playing && MainController.HasUserData && MainController.UserData.Key < 3) BingoGameManager.IsPause = false;
                break;
            case "UI_BackMain":
                if (e.param == 1)
                {
                    MainController.StaMgr.ReportStageEnd(PanelNum, -1);
                    ReturnToLobby();
                }
                else
                {
                    BingoGameManager.IsPause = false;
                }
                break;
            case "UI_MultiplicityReward":
                if (BingoGameManager.GameState == BingoGameState.GameOver) break;
                if (e.param <= 0)
                {
                    GameOver();
                    break;
                }
                StopRoutine(ballCor);
                ballCor = StartRoutine(GenerateBalls(false, mGameMgr.GenerateMoreBalls(e.param), true));
                if (animator is not null)
                {
                    animator.SetBool("Continue", true);
                    animator.SetBool("GameOver", false);
                }
                break;
            case "UI_Scratch":
            case "UI_Wheel":
                NextEndStep();
                break;
            case "UI_GameOver":
                if (e.param == 1) PlayAgain();
                else ReturnToLobby();
                break;
        }
    }

    private void PlayAgain()
    {
        var a = Math.Min(2 * PanelNum, 4);
        MainController.DataMgr.ApplyReward(RewardType.GameCard, -a, true);
        Close();
        EventCenter.Instance.Send(new GameRestartEvent());
        MainController.UIMgr.OpenView(nameof(UI_Game), a);
    }

    private void ReturnToLobby()
    {
        // The card choice screen covers this one without closing it, so the game lets go here.
        Unsubscribe();
        StopGameRoutines();
        MainController.UIMgr.OpenView("UI_Main");
        EventCenter.Instance.Send(new ReturnToLobbyEvent());
    }

    private void OnGuideClosed(GuideClosedEvent e)
    {
        BingoGameManager.IsPause = false;
        if (e.guideType == GuideType.GameGuide_ClickCard && e.isClickGuideArea) CellView(0, 0, 0)?.AutoOpen();
    }
}
