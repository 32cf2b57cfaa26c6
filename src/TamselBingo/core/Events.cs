using TamselBingo.CashOut;
using TamselBingo.Lobby;

namespace TamselBingo.Core;

/// <summary>Gold changed; with AnimDur above 0 the top bar counts up from BeginValue, else it is set at once.</summary>
public sealed class GoldChangedEvent
{
    public float AnimDur { get; set; }
    public int BeginValue { get; set; }
}

/// <summary>Cash changed; same count-up rule as gold.</summary>
public sealed class CashChangedEvent
{
    public float AnimDur { get; set; }
    public int BeginValue { get; set; }
}

/// <summary>Gift-card balance changed; same count-up rule as gold.</summary>
public sealed class AmazonChangedEvent
{
    public float AnimDur { get; set; }
    public int BeginValue { get; set; }
}

/// <summary>The ledger booked <see cref="Num"/> (negative when spent) of <see cref="Type"/> into the record.</summary>
public sealed class RewardBookedEvent
{
    public RewardType Type { get; init; }
    public int Num { get; init; }
}

/// <summary>The key count changed.</summary>
public sealed class KeyChangedEvent;

/// <summary>The game-card count changed.</summary>
public sealed class GameCardChangedEvent;

/// <summary>A new calendar day was applied to the player record.</summary>
public sealed class DailyRefreshEvent;

/// <summary>Prize fragment counts changed.</summary>
public sealed class FragmentChangedEvent;

/// <summary>A game was paid for; the bar blocks input for the transition.</summary>
public sealed class PlayNowEvent;

/// <summary>Move to the game screen with this many cards.</summary>
public sealed class EnterGameEvent
{
    public int gamePanelNum { get; set; }
}

/// <summary>The game ended back in the lobby.</summary>
public sealed class ReturnToLobbyEvent;

/// <summary>A popup closed: from is its class name, param its result (0 when it has none).</summary>
public sealed class ViewClosedEvent
{
    public string from { get; set; } = "";
    public int param { get; set; }
}

/// <summary>A card cell was marked.</summary>
public sealed class CellMarkedEvent;

/// <summary>Card Index scored at least one new bingo (end false), or the scratch card earned has landed (end true).</summary>
public sealed class BingoEvent
{
    public int Index { get; set; }
    public bool end { get; set; }
}

/// <summary>The automatic scratch demonstration finished.</summary>
public sealed class AutoScratchDoneEvent;

/// <summary>A guide step closed; isClickGuideArea tells whether the player tapped the highlighted area.</summary>
public sealed class GuideClosedEvent
{
    public GuideType guideType { get; set; }
    public bool isClickGuideArea { get; set; }
}

/// <summary>Show the play guide on the play button.</summary>
public sealed class PlayGuideEvent;

/// <summary>Show the cash-out guide for Cashout_Cash or Cashout_Amazon.</summary>
public sealed class CashOutGuideEvent
{
    public GuideType guideType { get; set; }
}

/// <summary>Daily task progress changed.</summary>
public sealed class DailyTaskChangedEvent;

/// <summary>A cash-out task of channel Type changed to NewData.</summary>
public sealed class CashOutTaskChangedEvent
{
    public CashOutType Type { get; set; }
    public CashOutTaskData? NewData { get; set; }
}

/// <summary>The back button becomes usable again after a restart from the game-over popup.</summary>
public sealed class GameRestartEvent;

/// <summary>This install switched to Pack B; statistics report it.</summary>
public sealed class PackBSwitchedEvent;

/// <summary>A switch of the player's play settings changed; screens showing a game redraw what it governs.</summary>
public sealed class PlaySettingsChangedEvent;
