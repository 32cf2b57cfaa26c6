/*
 * Holds the atlas strings as compile-time constants, so callers share one spelling; the house-ad
 * atlas is named separately, in HouseAdCreative.Atlas.
 */
namespace TamselBingo.UI;

/// <summary>The sprite atlas names (folders under SpriteAtlas/).</summary>
public static class AtlasNames
{
    public const string Cashout = "Cashout";
    public const string Common = "Common";
    public const string WindowCommon = "WindowCommon";
    public const string Game = "Game";
    public const string Wheel = "Wheel";
    public const string GetReward = "GetReward";
    public const string Guide = "Guide";
    public const string Main = "Main";
    /// <summary>
    /// The only entry whose value differs from its constant's name: nameof would give "BackToMain",
    /// not the atlas name "BackMain".
    /// </summary>
    public const string BackToMain = "BackMain";
    public const string Setting = "Setting";
    public const string Task = "Task";
    public const string DrawBox = "DrawBox";
    public const string MainMenu = "MainMenu";
    public const string AdMask = "AdMask";
}
