using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Game;

/// <summary>
/// The summary after a game: its bingos, the cards it was played on and the rewards received;
/// then one labelled way home and one to play again with more cards.
/// Reports through ViewClosedEvent: 1 play again, 0 anything else.
/// </summary>
public sealed class UI_GameOver : UIView<GameOverMsg>
{
    /// <summary>The most cards one game is played with.</summary>
    public const int MaxCardNum = 4;

    // Rows stack in one column up to this many, then fill a second one.
    private const int RowsPerColumn = 4;
    private const float RowPitch = 108f;
    private const float ColumnPitch = 330f;
    private const float AgainFontSize = 48f;

    private readonly List<GameOverItem> items = [];
    private readonly List<RewardType> sortedTypes = [];
    private Button? againButton;
    private Button? homeButton;
    private Node? itemsRoot;
    private Image? bingoIcon;
    private Label? bingoNum;
    private Node? cardsTile;
    private Image? cardsIcon;
    private Label? cardsNum;

    /// <summary>The play-again caption.</summary>
    public Label? againText { get; private set; }

    /// <summary>The template reward row.</summary>
    public GameOverItem? singleItem { get; private set; }

    /// <summary>The reward rows, the template first.</summary>
    public IReadOnlyList<GameOverItem> mItems => items;

    /// <summary>The message of the current opening.</summary>
    public GameOverMsg? mData { get; private set; }

    /// <summary>True once the player chose to play again during this opening.</summary>
    public bool mAgin { get; private set; }

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        againButton = Find<Button>("Panel/againButton");
        homeButton = Find<Button>("Panel/homeButton");
        MainButton = againButton;
        CloseButton = homeButton;
        againText = Find<Label>("Panel/againButton/Text");
        itemsRoot = FindNode("Panel/Items");
        bingoIcon = Find<Image>("Panel/Stats/Bingos/Row/Icon");
        bingoNum = Find<Label>("Panel/Stats/Bingos/Row/Num");
        cardsTile = FindNode("Panel/Stats/Cards");
        cardsIcon = Find<Image>("Panel/Stats/Cards/Row/Icon");
        cardsNum = Find<Label>("Panel/Stats/Cards/Row/Num");
        var template = FindNode("Panel/Items/Item");
        if (template is not null)
        {
            singleItem = template.GetComponent<GameOverItem>() ?? template.AddComponent<GameOverItem>();
            items.Add(singleItem);
        }
        againButton?.AddClick(OnAgainClick);
        homeButton?.AddClick(OnHomeClick);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.REWARDS);
        texts.AddText("Panel/Stats/Bingos/Caption", LanguageEnum.GameOver_Bingos);
        texts.AddText("Panel/Stats/Cards/Caption", LanguageEnum.GameOver_CardsPlayed);
        texts.AddText("Panel/homeButton/Text", LanguageEnum.GameOver_Home);
    }

    public override void OnOpen(GameOverMsg data)
    {
        MainController.PlayWindowSound();
        mAgin = false;
        mData = data;
        data.CardNum = Math.Clamp(data.CardNum, 1, MaxCardNum);
        if (againText is not null)
            againText.SetFitted(MainController.LanguageMgr.GetText(LanguageEnum.GameOver_PlayAgain, data.CardNum), AgainFontSize);
        ShowStats(data);
        ShowRewards(data.Rewards);
    }

    // The figures of the game: its bingos always, the cards it was played on when known.
    private void ShowStats(GameOverMsg data)
    {
        if (bingoNum is not null)
        {
            bingoNum.Text = DisplayFormat.Number(Math.Max(0, data.Bingos));
            if (bingoIcon is not null) GameUtil.AlignIconAndText(bingoIcon, bingoNum, 12);
        }
        cardsTile?.SetActive(data.CardsPlayed > 0);
        if (cardsNum is not null && data.CardsPlayed > 0)
        {
            cardsNum.Text = DisplayFormat.Number(data.CardsPlayed);
            if (cardsIcon is not null) GameUtil.AlignIconAndText(cardsIcon, cardsNum, 12);
        }
    }

    public override void OnClose() =>
        MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_GameOver), param = mAgin ? 1 : 0 });

    /// <summary>Closes the summary; the game screen then goes back to the lobby. The summary shows no close cross: its home button is the one way back.</summary>
    public void OnCloseClick() => Close();

    /// <summary>Closes the summary; the game screen then goes back to the lobby.</summary>
    public void OnHomeClick() => Close();

    /// <summary>Plays again when the player holds the cards for it, else offers more cards and stays open.</summary>
    public void OnAgainClick()
    {
        if (mData is null) return;
        if (MainController.UserData.CardNum < mData.CardNum)
        {
            Config.GameUtil.ShowRewardPopup(RewardType.GameCard, 2, OpenFrom.GamePlay, 0, false);
            return;
        }
        mAgin = true;
        Close();
    }

    private void ShowRewards(Dictionary<RewardType, int> rewards)
    {
        sortedTypes.Clear();
        foreach (var type in rewards.Keys) sortedTypes.Add(type);
        sortedTypes.Sort();
        if (singleItem is null || itemsRoot is null) return;

        for (var i = 0; i < sortedTypes.Count; i++)
        {
            if (i >= items.Count)
            {
                var copy = singleItem.Node.Clone(itemsRoot);
                items.Add(copy.GetComponent<GameOverItem>()!);
            }
            var item = items[i];
            item.Node.SetActive(true);
            item.Node.AnchoredPosition = RowPosition(i, sortedTypes.Count);
            item.SetItem(sortedTypes[i], rewards[sortedTypes[i]]);
        }
        for (var i = sortedTypes.Count; i < items.Count; i++) items[i].Node.SetActive(false);
    }

    // One centred column for a short list, two side by side for a long one.
    private static Vector2 RowPosition(int index, int count)
    {
        var columns = count > RowsPerColumn ? 2 : 1;
        var rows = (count + columns - 1) / columns;
        var column = columns == 1 ? 0 : index % 2;
        var row = columns == 1 ? index : index / 2;
        var x = columns == 1 ? 0f : (column - 0.5f) * ColumnPitch;
        var y = (rows - 1) * RowPitch / 2f - row * RowPitch;
        return new Vector2(x, y);
    }
}
