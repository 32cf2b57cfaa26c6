/*
 * Drives the question asked by the back button through a whole lobby world: click, half a second
 * of frames for the dialog to settle, then a click inside it. The answer is read from
 * world.Events, where a closing appears as "Closed UI_BackMain" with 1 for leave and 0 otherwise.
 * Game state and pause flag are static, so a test that depends on them sets them after building
 * its world and before the click.
 */
using TamselBingo.Core;
using TamselBingo.Game;
using TamselBingo.Lobby;
using TamselBingo.UI;

namespace TamselBingo.Tests.Lobby;

[Collection("World")]
public sealed class UI_BackMainTests
{
    private const string Dialog = "PopupLayerParent/UI_BackMain";

    [Theory]
    // button → the result the game screen receives
    [InlineData("leaveButton", 1)]
    [InlineData("stayButton", 0)]
    [InlineData("closeButton", 0)]
    public void The_back_button_asks_first_and_reports_leave_as_1_and_stay_or_close_as_0(string button, int result)
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        BingoGameManager.GameState = BingoGameState.Playing;
        BingoGameManager.IsPause = false;
        // No game is started here, just its state is set, so the bar is still in its lobby pose
        // with this button hidden; without this line there would be nothing to click.
        world.Host.Stage.Root.Find(LobbyWorld.MenuPath + "/Top/backMainButton")!.SetActive(true);

        world.Click(LobbyWorld.MenuPath + "/Top/backMainButton");
        world.Host.RunSeconds(0.5f);

        var dialog = Assert.IsType<UI_BackMain>(MainController.UIMgr.TryGetView<UIView>(Views.BackMain));
        Assert.True(dialog.Node.ActiveInHierarchy);
        Assert.Empty(dialog.MissedLookups);
        Assert.Equal(MainController.GetText(LanguageEnum.Back_Title), world.Text(Dialog + "/Panel/Title/Text"));
        // The game waits while the question is asked.
        Assert.True(BingoGameManager.IsPause);
        Assert.DoesNotContain(world.Events, e => e.StartsWith("Closed", StringComparison.Ordinal));

        world.Click(Dialog + "/Panel/" + button);
        world.Host.RunSeconds(0.5f);

        Assert.Equal(["Closed UI_BackMain " + result], world.Events);
        Assert.False(dialog.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_opening_starts_undecided()
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        var dialog = (UI_BackMain)MainController.UIMgr.OpenView(Views.BackMain)!;
        world.Host.RunSeconds(0.5f);
        world.Click(Dialog + "/Panel/leaveButton");
        world.Host.RunSeconds(0.5f);

        MainController.UIMgr.OpenView(Views.BackMain);
        world.Host.RunSeconds(0.5f);
        // This reads the instance from the first opening, so it relies on the view being reused. A
        // flag left true by the leave tap would make the close below report 1.
        Assert.False(dialog.mLeave);
        world.Click(Dialog + "/Panel/closeButton");
        world.Host.RunSeconds(0.5f);

        Assert.Equal(["Closed UI_BackMain 1", "Closed UI_BackMain 0"], world.Events);
    }

    [Theory]
    [InlineData(BingoGameState.None)]
    [InlineData(BingoGameState.Start)]
    [InlineData(BingoGameState.GameOver)]
    public void Outside_a_running_game_the_back_button_asks_nothing(BingoGameState state)
    {
        using var world = new LobbyWorld(player: LobbyWorld.PastTutorial);
        BingoGameManager.GameState = state;
        world.Host.Stage.Root.Find(LobbyWorld.MenuPath + "/Top/backMainButton")!.SetActive(true);

        world.Click(LobbyWorld.MenuPath + "/Top/backMainButton");
        world.Host.RunSeconds(0.5f);

        Assert.Null(MainController.UIMgr.TryGetView<UIView>(Views.BackMain));
    }
}
