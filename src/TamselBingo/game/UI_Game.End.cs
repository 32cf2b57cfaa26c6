using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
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
        HideFlyIcons();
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
                    if (OpenEndScreen(Views.Scratch, mGameMgr.GGlCount)) return;
                    continue;
                case 1:
                    if (OpenEndScreen(Views.Wheel, mGameMgr.WheelCount)) return;
                    continue;
                case 2:
                    if (OpenRankIfClimbed()) return;
                    continue;
                default:
                    ShowGameOverPopup();
                    return;
            }
        }
    }

    // A step that cannot open is passed over, so the game still reaches its summary.
    private static bool OpenEndScreen(ViewKey<int> screen, int count) => MainController.UIMgr.OpenView(screen, count) is not null;

    // The rank board comes before the summary once the bingos since its last showing buy at
    // least one place: shown after every game, it would eat each game's few bingos and never climb.
    private static bool OpenRankIfClimbed()
    {
        if (!MainController.HasUserData || !MainController.IsBuilt(Views.Rank)) return false;
        var data = MainController.UserData;
        if (!RankRules.IsClimbDue(data.LastTotalBingoScore, data.CurTotalBingoScore, data.LastRankOrder)) return false;
        return MainController.UIMgr.OpenView(Views.Rank) is not null;
    }

    private void ShowGameOverPopup()
    {
        MainController.AddDailyTaskProgress(DailyTaskType.PlayGame, 1);
        if (MainController.HasUserData) MainController.UserData.CompleteGameTimes++;
        var msg = new GameOverMsg(2 * PanelNum, new Dictionary<RewardType, int>(mGameMgr.allGetRewards), mGameMgr.GGlCount, PanelNum);
        if (MainController.UIMgr.OpenView(Views.GameOver, msg) is null)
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
        if (e.IsFrom(Views.Help) || e.IsFrom(Views.DrawBox))
        {
            if (!playing) return;
            BingoGameManager.IsPause = false;
            CheckPanelsDone();
        }
        else if (e.IsFrom(Views.GetKey))
        {
            // From the third key the draw box follows and keeps the game paused; it lets go itself.
            if (playing && MainController.HasUserData && MainController.UserData.Key < 3) BingoGameManager.IsPause = false;
        }
        else if (e.IsFrom(Views.BackMain))
        {
            if (e.param == 1)
            {
                MainController.StaMgr.ReportStageEnd(PanelNum, -1);
                ReturnToLobby();
            }
            else
            {
                BingoGameManager.IsPause = false;
            }
        }
        else if (e.IsFrom(Views.MultiplicityReward))
        {
            if (BingoGameManager.GameState == BingoGameState.GameOver) return;
            if (e.param <= 0)
            {
                GameOver();
                return;
            }
            StopRoutine(ballCor);
            ballCor = StartRoutine(GenerateBalls(false, mGameMgr.GenerateMoreBalls(e.param), true));
            if (animator is not null)
            {
                animator.SetBool("Continue", true);
                animator.SetBool("GameOver", false);
            }
        }
        else if (e.IsFrom(Views.Scratch) || e.IsFrom(Views.Wheel))
        {
            NextEndStep();
        }
        else if (e.IsFrom(Views.Rank))
        {
            // Only the board this game's end opened moves the end on.
            if (BingoGameManager.GameState == BingoGameState.GameOver && mCurIndex == 3) NextEndStep();
        }
        else if (e.IsFrom(Views.GameOver))
        {
            if (e.param == 1) PlayAgain();
            else ReturnToLobby();
        }
    }

    private void PlayAgain()
    {
        var a = Math.Min(2 * PanelNum, 4);
        MainController.DataMgr.ApplyReward(RewardType.GameCard, -a, true);
        Close();
        MainController.Events.Send(new GameRestartEvent());
        MainController.UIMgr.OpenView(Views.Game, a);
    }

    private void ReturnToLobby()
    {
        // The card choice screen covers this one without closing it, so the game lets go here.
        Unsubscribe();
        StopGameRoutines();
        MainController.UIMgr.OpenView(Views.Main);
        MainController.Events.Send(new ReturnToLobbyEvent());
    }

    private void OnGuideClosed(GuideClosedEvent e)
    {
        BingoGameManager.IsPause = false;
        if (e.guideType == GuideType.GameGuide_ClickCard && e.isClickGuideArea) CellView(0, 0, 0)?.AutoOpen();
    }
}
