using System.Text.Json.Serialization.Metadata;
using TamselBingo.CashOut;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Desktop.Skia;
using TamselBingo.Engine.Assets;
using TamselBingo.Engine.Gallery;
using TamselBingo.Engine.Hosting;
using TamselBingo.Rewards;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Desktop.Window;

/// <summary>
/// Start-up work that needs no window, started on worker threads just before the window
/// opens so the two overlap: the first screens' atlases are drawn and the game's tables
/// read, and the JSON shapes of the stored records and the language data are worked out.
/// The stage and the game later take the results instead of doing the work again; nothing
/// here logs, creates a record or draws a random number, so the game sees no difference.
/// </summary>
public static class WorkAhead
{
    /// <summary>The templates the game builds before its first frame is drawn: the tips overlay and the loading screen.</summary>
    public static readonly IReadOnlyList<string> GameFirstTemplates = ["TipsCanvas", "UI_Loading"];

    /// <summary>
    /// The screens the game shows after the loading bar: their atlases are drawn while it
    /// fills, after the first screens' own, and uploaded a few rows a frame, so opening the
    /// lobby or a game waits for nothing.
    /// </summary>
    public static readonly IReadOnlyList<string> GameLaterTemplates =
        ["UI_Main", "UI_MainMenu", "UI_Guide", "UI_Game", "UI_GetKey", "UI_DrawBox", "UI_GameOver", "UI_Scratch", "UI_Wheel", "UI_MultiplicityReward", "UI_GameGetExtraReward", "HouseAd",
         "UI_Setting", "UI_DailyTask", "UI_Rank"];

    /// <summary>
    /// Threads that draw the later screens' atlases while the loading bar runs: a quarter of
    /// the cores, so the frames being shown, the renderer's own threads and the collector
    /// are never starved (all cores made frames of 40 to 70 ms); the drawing still ends well
    /// inside the bar's five seconds.
    /// </summary>
    public static int LaterWorkers => Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>The gallery's one screen.</summary>
    public static readonly IReadOnlyList<string> GalleryTemplates = ["Gallery"];

    /// <summary>
    /// Starts the work; atlases are drawn at <paramref name="rasterScale"/> pixels per canvas
    /// unit, the stage's own. Returns the work for after the first frame is drawn (the later
    /// screens' atlases), which would otherwise take the cores the first frame needs.
    /// </summary>
    public static Action? Start(IGameApplication app, string assetRoot, float rasterScale)
    {
        SkiaVectorRasterizer.WarmUp();
        var vector = new SkiaVectorRasterizer();
        switch (app)
        {
            case MainController:
                EEDataManager.ReadAhead(assetRoot);
                AssetStore.DrawAtlasesAhead(assetRoot, vector, GameFirstTemplates, rasterScale);
                Task.Run(LearnJsonShapes);
                return () => AssetStore.DrawAtlasesAhead(assetRoot, vector, GameLaterTemplates, rasterScale, LaterWorkers);
            case GalleryApplication:
                AssetStore.DrawAtlasesAhead(assetRoot, vector, GalleryTemplates, rasterScale);
                return null;
            default:
                return null;
        }
    }

    /// <summary>Once the stage exists: the later screens' atlases go up to the GPU a little each frame, as they are drawn.</summary>
    public static void UploadAhead(IGameApplication app, AssetStore assets)
    {
        if (app is MainController) assets.UploadAhead(GameLaterTemplates);
    }

    /// <summary>
    /// Pixels per canvas unit for atlases in a window of this size: the letterbox's own
    /// scale, so sprites are drawn one texel per pixel and no larger than the window needs.
    /// </summary>
    public static float AtlasScaleFor(int windowWidth, int windowHeight) =>
        Math.Clamp(Letterbox.Fit(windowWidth, windowHeight).Scale, 0.25f, 2f);

    /// <summary>The records the start-up reads from the player's store.</summary>
    private static readonly Type[] StoredRecords = [typeof(GameData), typeof(DailyTaskData), typeof(CashOutTasks), typeof(AFEventInfo)];

    // The JSON options cache what they learn about a type, so the main thread later finds the
    // record shapes known; the language data is read from a one-entry sample that logs nothing.
    private static void LearnJsonShapes()
    {
        var seen = new HashSet<Type>();
        foreach (var type in StoredRecords) Learn(JsonRecord.Options.GetTypeInfo(type), seen, depth: 0);
        var key = Enum.GetName(default(LanguageEnum))!;
        LanguageData.Parse($$"""{"language":[{"languageTypeName":"English","languageTypeEnum":"English","allValue":[{"languageEnumName":"{{key}}","value":""}]}]}""");
    }

    private static void Learn(JsonTypeInfo info, HashSet<Type> seen, int depth)
    {
        if (depth > 6 || !seen.Add(info.Type)) return;
        foreach (var property in info.Properties)
            Learn(JsonRecord.Options.GetTypeInfo(property.PropertyType), seen, depth + 1);
        if (info.ElementType is { } element) Learn(JsonRecord.Options.GetTypeInfo(element), seen, depth + 1);
    }
}
