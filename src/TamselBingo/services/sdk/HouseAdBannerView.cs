using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Services.Sdk;

/// <summary>The house banner: a strip at the bottom (or top) of the screen that rotates through the game's features.</summary>
public sealed class HouseAdBannerView : Component
{
    public const string Template = "HouseAdBanner";
    public const string NodeName = "HouseAdBanner";

    private float sinceRefresh;
    private int creativeIndex;

    public HouseAdCreative Creative => HouseAdCreative.All[creativeIndex];

    /// <summary>Builds the banner (switched off) on <paramref name="stage"/>; null (logged) when its template is missing.</summary>
    public static HouseAdBannerView? Create(Stage stage, AdSdk network)
    {
        var node = stage.Assets.Instantiate(Template, stage.Root);
        if (node is null)
        {
            LogUtil.LogError($"house banner: template UI/{Template} could not be built; no banner is shown");
            return null;
        }
        node.Name = NodeName;
        node.SetActive(false);
        var view = node.AddComponent<HouseAdBannerView>();
        view.creativeIndex = network.Random.Next(HouseAdCreative.All.Count);
        node.GetComponent<Button>()?.OnClick.AddListener(network.BannerClicked);
        view.ShowCreative();
        return view;
    }

    /// <summary>Anchors the strip to the bottom or top centre of the canvas.</summary>
    public void Place(AdBannerPosition position)
    {
        var y = position == AdBannerPosition.TopCenter ? 1f : 0f;
        Node.AnchorMin = new Vector2(0.5f, y);
        Node.AnchorMax = new Vector2(0.5f, y);
        Node.Pivot = new Vector2(0.5f, y);
        Node.AnchoredPosition = Vector2.Zero;
        Node.SetAsLastSibling();
    }

    /// <summary>Counts shown time; true when the banner moved on to its next creative (a new paid impression).</summary>
    internal bool AdvanceRefresh(float seconds)
    {
        sinceRefresh += seconds;
        if (sinceRefresh < AdSdk.BannerRefreshSeconds) return false;
        sinceRefresh = 0;
        creativeIndex = (creativeIndex + 1) % HouseAdCreative.All.Count;
        ShowCreative();
        return true;
    }

    private void ShowCreative()
    {
        if (Node.Find("Text")?.GetComponent<Label>() is { } text) text.Text = Creative.BannerText;
        if (Node.Find("Icon")?.GetComponent<Image>() is { } icon && Stage?.Assets.GetSprite(HouseAdCreative.Atlas, Creative.Art) is { } sprite)
        {
            icon.Sprite = sprite;
        }
        if (Node.Find("Cta/Text")?.GetComponent<Label>() is { } cta) cta.Text = HouseAdCreative.Text(LanguageEnum.Ad_Play, "PLAY");
    }
}
