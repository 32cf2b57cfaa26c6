using TamselBingo.Core;
using TamselBingo.Engine.Assets;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;

namespace TamselBingo.UI;

/// <summary>
/// Loads every resource, template and sprite of the game over the stage's asset store,
/// keeping each atlas and each sprite taken from it for the whole run.
/// </summary>
public static class ResLoader
{
    /// <summary>Folder of the atlases, as sprite paths name it.</summary>
    public const string AtlasFolder = AssetStore.AtlasFolder + "/";

    private static ResLoaderCache Cache => MainController.Services.Resources;
    private static Dictionary<string, SpriteAtlas?> loadedSpriteAtlasDic => Cache.Atlases;
    private static Dictionary<string, Sprite?> loadedSpriteDic => Cache.Sprites;

    /// <summary>The stage whose assets are loaded: the one the UI manager was built on, else the controller's.</summary>
    public static Stage? Stage
    {
        get => Cache.Stage is { } s ? s : MainController.CurStage;
        set
        {
            if (ReferenceEquals(Cache.Stage, value)) return;
            // Sprites live on one stage's textures; another stage starts with empty caches.
            loadedSpriteAtlasDic.Clear();
            loadedSpriteDic.Clear();
            Cache.Stage = value;
        }
    }

    /// <summary>The resource of kind <typeparamref name="T"/> at <paramref name="path"/>, or null (logged by the asset store).</summary>
    public static T? LoadResource<T>(string path) where T : class
    {
        var assets = Stage?.Assets;
        if (assets is null)
        {
            LogUtil.LogError($"ResLoader: no running stage to load {path} from");
            return null;
        }
        object? resource = typeof(T) switch
        {
            var t when t == typeof(string) => assets.LoadText(path),
            var t when t == typeof(byte[]) => assets.LoadBytes(path),
            var t when t == typeof(IAudioClip) => assets.LoadAudioClip(path),
            var t when t == typeof(SpriteAtlas) => LoadAtlas(assets, path),
            _ => assets.LoadJson<T>(path),
        };
        return resource as T;
    }

    /// <summary>A new copy of the template at <paramref name="path"/>, detached; null (logged) when nothing loads.</summary>
    public static Node? InstantiateTemplate(string path) => InstantiateTemplate(null, path);

    /// <summary>A new copy of the template at <paramref name="path"/> under <paramref name="parent"/>; null (logged) when nothing loads.</summary>
    public static Node? InstantiateTemplate(Node? parent, string path)
    {
        var assets = Stage?.Assets;
        var node = assets is not null && assets.HasTemplate(path) ? assets.Instantiate(path, parent) : null;
        if (node is null) LogUtil.LogError("没有加载到预制体," + path);
        return node;
    }

    /// <summary>The sprite <paramref name="sprite_name"/> of atlas <paramref name="spriteAtlas_Name"/>, or null (logged).</summary>
    public static Sprite? GetSprite(string spriteAtlas_Name, string sprite_name)
    {
        var key = spriteAtlas_Name + "/" + sprite_name;
        if (loadedSpriteDic.TryGetValue(key, out var cached))
        {
            if (cached is not null) return cached;
            LogUtil.LogError("获取精灵图片错误：已加载精灵图片字典中存在该键，但对应的精灵图片为空！精灵图片的路径为：" + key);
            loadedSpriteDic.Remove(key);
            return null;
        }
        Sprite? sprite;
        if (loadedSpriteAtlasDic.TryGetValue(spriteAtlas_Name, out var atlas))
        {
            if (atlas is null)
            {
                LogUtil.LogError("获取精灵图片错误：已经加载的精灵图集字典中存在该图集的键，但对应的图集为空！图集名称为：" + spriteAtlas_Name);
                loadedSpriteAtlasDic.Remove(spriteAtlas_Name);
                return null;
            }
            sprite = atlas.GetSprite(sprite_name);
            if (sprite is null)
            {
                LogUtil.LogError("获取精灵图片错误：精灵图集中不存在该名称的精灵图片！精灵图片的名称为：" + sprite_name);
                return null;
            }
        }
        else
        {
            var path = AtlasFolder + spriteAtlas_Name;
            var assets = Stage?.Assets;
            atlas = assets is not null && assets.AtlasExists(spriteAtlas_Name) ? assets.GetAtlas(spriteAtlas_Name) : null;
            if (atlas is null)
            {
                LogUtil.LogError("获取精灵图片错误：请确认图集的路径是正确的！图集路径：" + path);
                return null;
            }
            loadedSpriteAtlasDic[spriteAtlas_Name] = atlas;
            sprite = atlas.GetSprite(sprite_name);
            if (sprite is null)
            {
                LogUtil.LogError("获取精灵图片错误：精灵图集中不存在该名称的精灵图片！精灵图片的名称为：" + spriteAtlas_Name + ":" + sprite_name);
                return null;
            }
        }
        loadedSpriteDic[key] = sprite;
        return sprite;
    }

    /// <summary>True once the atlas was loaded through <see cref="GetSprite"/> (for checks that each loads once).</summary>
    public static bool IsAtlasLoaded(string spriteAtlas_Name) => loadedSpriteAtlasDic.ContainsKey(spriteAtlas_Name);

    private static SpriteAtlas? LoadAtlas(AssetStore assets, string path)
    {
        var name = path.StartsWith(AtlasFolder, StringComparison.Ordinal) ? path[AtlasFolder.Length..] : path;
        return assets.GetAtlas(name);
    }
}

/// <summary>What <see cref="ResLoader"/> keeps for one world: its stage and the atlases and sprites taken from it.</summary>
public sealed class ResLoaderCache
{
    public Stage? Stage { get; set; }
    public Dictionary<string, SpriteAtlas?> Atlases { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Sprite?> Sprites { get; } = new(StringComparer.Ordinal);
}
