using TamselBingo.Config;
using TamselBingo.Engine.Hosting;

namespace TamselBingo.Core;

public sealed partial class MainController
{
    /// <summary>The table store every sheet is read through; exists before any controller does.</summary>
    public static EEDataManager mEEDataManager { get; } = new();

    /// <summary>Loads every sheet from the asset root (the located one when none is given); returns how many registered.</summary>
    public static int LoadAllConfig(string? assetRoot = null) => mEEDataManager.Load(assetRoot ?? AssetRootLocator.Find());

    /// <summary>The row of <typeparamref name="T"/> with this int key, or null.</summary>
    public static T? GetConfig<T>(int key) where T : class => mEEDataManager.GetConfig<T>(key);

    /// <summary>The row of <typeparamref name="T"/> with this text key (exact match), or null.</summary>
    public static T? GetConfig<T>(string key) where T : class => mEEDataManager.GetConfig<T>(key);

    /// <summary>A new list of every row of <typeparamref name="T"/> in authored order; empty when the sheet is absent.</summary>
    public static List<T> GetAllConfig<T>() where T : class => mEEDataManager.GetAllConfig<T>();
}
