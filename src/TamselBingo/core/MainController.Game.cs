using TamselBingo.Game;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The bingo game model.</summary>
    public static BingoGameManager GameMgr => Services.Game;
}
