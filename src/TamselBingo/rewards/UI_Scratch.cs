using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// The scratch cards won in a game, four to a page on a sliding panel whose two page containers
/// take turns. Opened with the number of cards; closes when the last is done and reports it
/// through ViewClosedEvent ("UI_Scratch", param 0).
/// </summary>
public sealed class UI_Scratch : UIView<int>
{
    /// <summary>Cards on one page.</summary>
    public const int CardsPerPage = 4;

    /// <summary>Seconds the panel takes to slide to the next page.</summary>
    public const float PageSlideSeconds = 1f;

    private const string CardTemplate = "ScratchItem";

    private Tween? slideTween;

    /// <summary>Whether the card template exists; without it no card can be shown.</summary>
    public bool HasCardTemplate { get; private set; }

    public Label? mTextRemaining { get; private set; }
    public int mRemainingTimes { get; private set; }
    public int mPageNum { get; private set; }
    public Node? mContent1 { get; private set; }
    public Node? mContent2 { get; private set; }
    public Node? mContentPanel { get; private set; }
    public List<Node> mAllDots { get; } = [];
    public List<Node> mAllDotIcons { get; } = [];
    public int mCurPageIndex { get; private set; }
    public int mHasOpenNum { get; private set; }

    /// <summary>The cards handed in at this opening.</summary>
    public int TotalCards { get; private set; }

    /// <summary>True while the panel slides to the next page.</summary>
    public bool IsSliding => slideTween is { IsActive: true };

    public override void OnInit()
    {
        Layer = UILayer.PopupLayer;
        HasCardTemplate = ResLoader.Stage?.Assets.HasTemplate(CardTemplate) ?? false;
        if (!HasCardTemplate) LogUtil.LogError($"UI_Scratch: no \"{CardTemplate}\" template; the cards cannot be shown");
        mTextRemaining = Find<Label>("Panel/Remaining");
        mContentPanel = FindNode("Panel/Viewport/ContentPanel");
        mContent1 = FindNode("Panel/Viewport/ContentPanel/Content1");
        mContent2 = FindNode("Panel/Viewport/ContentPanel/Content2");
        var dot = FindNode("Panel/Dots/Dot");
        if (dot is not null)
        {
            mAllDots.Add(dot);
            var icon = dot.Find("On");
            if (icon is null) LogUtil.LogError("UI_Scratch: the page dot has no highlight \"On\"");
            mAllDotIcons.Add(icon ?? dot);
        }
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.Clear_Scratch_Title);
        texts.AddText("Panel/Tip", LanguageEnum.scratch_tip_text);
    }

    public override void OnOpen(int msg)
    {
        MainController.PlayWindowSound();
        var count = msg;
        if (count < 0)
        {
            LogUtil.LogError($"UI_Scratch: opened with {msg} cards; showing none");
            count = 0;
        }
        TotalCards = count;
        mHasOpenNum = 0;
        mRemainingTimes = count;
        mPageNum = (count - 1) / CardsPerPage + 1;
        RefreshRemaining();
        if (mRemainingTimes <= 0 || !HasCardTemplate || mContent1 is null || mContent2 is null || mContentPanel is null)
        {
            if (mRemainingTimes > 0) LogUtil.LogError("UI_Scratch: the screen is incomplete; the scratch cards are skipped");
            CloseImmediately();
            return;
        }

        mCurPageIndex = 0;
        mContentPanel.LocalPosition = mContentPanel.LocalPosition with { X = 0f };
        FillPage(mContent1, CardsOnPage(0));
        mContent1.LocalPosition = mContent1.LocalPosition with { X = 0f };
        if (mRemainingTimes > CardsPerPage) FillPage(mContent2, CardsOnPage(1));
        mContent2.LocalPosition = mContent2.LocalPosition with { X = mContent1.LocalPosition.X + PanelWidth };
        mContent2.SetActive(mRemainingTimes > CardsPerPage);

        PrepareDots();
        this.AddEvent<AutoScratchDoneEvent>(OnScratchDone);
        MainController.StaMgr.ReportScratchStart(mPageNum, 1);
    }

    public override void OnClose()
    {
        this.RemoveEvent<AutoScratchDoneEvent>();
        slideTween?.Kill();
        slideTween = null;
        MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_Scratch), param = 0 });
        MainController.StaMgr.ReportScratchEnd(mPageNum);
        mContent1?.DestroyChildren();
        mContent2?.DestroyChildren();
    }

    /// <summary>The card at <paramref name="index"/> of the page shown, or null.</summary>
    public ScratchItem? CardOnShownPage(int index)
    {
        var page = mCurPageIndex % 2 == 0 ? mContent1 : mContent2;
        return page is not null && index < page.ChildCount ? page.GetChild(index).GetComponent<ScratchItem>() : null;
    }

    /// <summary>
    /// The foil a player would touch next: the first still-covered card of the page shown;
    /// null while the panel slides, while a card is being wiped, or when none is left.
    /// </summary>
    public Node? NextCover
    {
        get
        {
            if (!Node.ActiveInHierarchy || IsSliding) return null;
            ScratchItem? first = null;
            for (var i = 0; i < CardsPerPage; i++)
            {
                var card = CardOnShownPage(i);
                if (card is null || !card.Node.ActiveInHierarchy) continue;
                if (card.HasPicked && !card.IsOpen) return null;
                if (first is null && !card.HasPicked && card.mSh is { Node.ActiveInHierarchy: true }) first = card;
            }
            return first?.mSh?.Node;
        }
    }

    private float PanelWidth => mContentPanel?.Rect.Width ?? 0f;

    // Counted from the opening's total, so a card finished during a slide cannot skew a later page.
    private int CardsOnPage(int page) => Math.Clamp(TotalCards - page * CardsPerPage, 0, CardsPerPage);

    private void OnScratchDone(AutoScratchDoneEvent e)
    {
        if (!Node.ActiveSelf) return;
        mRemainingTimes--;
        RefreshRemaining();
        mHasOpenNum++;
        if (mRemainingTimes <= 0)
        {
            CloseImmediately();
            return;
        }
        if (mHasOpenNum % CardsPerPage == 0 && mCurPageIndex < mHasOpenNum / CardsPerPage) TurnPage();
    }

    private void TurnPage()
    {
        if (mContentPanel is null || IsSliding) return;
        var targetX = mContentPanel.LocalPosition.X - PanelWidth;
        slideTween = mContentPanel.LocalMoveXTo(targetX, PageSlideSeconds).SetEase(Ease.InOutQuad).OnComplete(OnPageTurned);
    }

    private void OnPageTurned()
    {
        slideTween = null;
        var old = mCurPageIndex;
        MainController.StaMgr.ReportScratchStart(mPageNum, old + 2);
        SetDot(old + 1);
        mCurPageIndex = old + 1;
        if (old + 2 < mPageNum)
        {
            var finished = old % 2 == 0 ? mContent1 : mContent2;
            var shown = old % 2 == 0 ? mContent2 : mContent1;
            if (finished is not null && shown is not null)
            {
                finished.LocalPosition = finished.LocalPosition with { X = shown.LocalPosition.X + PanelWidth };
                FillPage(finished, CardsOnPage(old + 2));
            }
        }
    }

    // The first n cards of a container get a fresh use; cards beyond n are hidden. Missing cards are made.
    private void FillPage(Node container, int n)
    {
        container.SetActive(true);
        while (container.ChildCount < n)
        {
            var card = ResLoader.InstantiateTemplate(container, CardTemplate);
            if (card is null) break;
            card.Name = "ScratchItem" + (container.ChildCount - 1);
            card.LocalPosition = CardPosition(container.ChildCount - 1);
            card.AddComponent<ScratchItem>().Bind();
        }
        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i);
            child.SetActive(i < n);
            if (i < n) child.GetComponent<ScratchItem>()?.InitCard(i);
        }
    }

    // Two rows of two, centred in the page.
    private static System.Numerics.Vector2 CardPosition(int i) =>
        new((i % 2 == 0 ? -1f : 1f) * 252f, i < 2 ? 318f : -318f);

    private void PrepareDots()
    {
        if (mAllDots.Count == 0) return;
        var first = mAllDots[0];
        while (mAllDots.Count < mPageNum && first.Parent is { } parent)
        {
            var copy = first.Clone(parent);
            copy.Name = "Dot" + mAllDots.Count;
            mAllDots.Add(copy);
            mAllDotIcons.Add(copy.Find("On") ?? copy);
        }
        for (var i = 0; i < mAllDots.Count; i++) mAllDots[i].SetActive(i < mPageNum);
        SetDot(0);
    }

    private void SetDot(int index)
    {
        for (var i = 0; i < mAllDotIcons.Count; i++)
        {
            if (!ReferenceEquals(mAllDotIcons[i], mAllDots[i])) mAllDotIcons[i].SetActive(i == index);
        }
    }

    private void RefreshRemaining()
    {
        if (mTextRemaining is not null)
            mTextRemaining.Text = MainController.GetText(LanguageEnum.Clear_Wheel_Remaining, Math.Max(0, mRemainingTimes));
    }
}
