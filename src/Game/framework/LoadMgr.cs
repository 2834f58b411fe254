/*
 * Turns asset paths and names into live scene objects or loaded assets, from two sources behind
 * one interface. LoadMgr forwards its plain methods to ResourceLoader, which reads through the
 * static Resources class, while ABLoadPrefab goes to ABLoader, which looks names up in
 * ResourceManager's cache. Both prefab loaders instantiate into World.Current, so a world must be
 * bound to the calling thread. The bundle route finds only what ResourceManager has already
 * cached, so the bundle holding a template must be loaded first.
 */
using Engine;
using Engine.Assets;
using Engine.Logging;

/// <summary>How object templates and other assets are loaded: from the resources folder or from the bundle cache.</summary>
public interface ILoader
{
    SceneObject? LoadPrefab(string path, SceneObject? parent, SceneObject? obj);

    void LoadConfig(string path, Action<object?>? complete);

    T? Load<T>(string path)
        where T : Asset;

    IReadOnlyList<T> LoadAll<T>(string path)
        where T : Asset;
}

/// <summary>Loads by path from the resources folder beside the game.</summary>
public sealed class ResourceLoader : ILoader
{
    public SceneObject? LoadPrefab(string path, SceneObject? parent, SceneObject? obj)
    {
        // A given obj wins and path is then not looked up at all; otherwise the template's root is
        // used. A missing template yields null here without an error line from this method, unlike
        // ABLoader.
        var template = obj ?? Resources.Load<TemplateAsset>(path)?.Root;
        return template is null ? null : World.Current!.Instantiate(template, parent);
    }

    public void LoadConfig(string path, Action<object?>? complete)
    {
    }

    public T? Load<T>(string path)
        where T : Asset => Resources.Load<T>(path);

    public IReadOnlyList<T> LoadAll<T>(string path)
        where T : Asset
    {
        var folder = Resources.Folder;
        // The closing slash keeps the match to whole folder names: "ShopImage" becomes
        // "ShopImage/", which matches "ShopImage/a" but not "ShopImageOld/a". The comparison is
        // case-sensitive and also takes in paths in deeper subfolders.
        var prefix = path.EndsWith('/') ? path : path + "/";
        return [.. folder.Paths.Where(p => p.StartsWith(prefix, StringComparison.Ordinal) && folder.Contains<T>(p)).Select(p => folder.Load<T>(p)!).Where(a => a is not null)];
    }
}

/// <summary>Copies templates out of the bundle cache.</summary>
public sealed class ABLoader : ILoader
{
    public SceneObject? LoadPrefab(string path, SceneObject? parent, SceneObject? obj)
    {
        // Here path is the asset's name in the cache, and it serves only for the error line when
        // obj is given.
        var template = obj ?? ResourceManager.Instance.GetResource<TemplateAsset>(path)?.Root;
        if (template is null)
        {
            Log.Error("Not Find prefab:" + path);
            return null;
        }

        return World.Current!.Instantiate(template, parent);
    }

    public void LoadConfig(string path, Action<object?>? complete) => throw new NotImplementedException();

    public T? Load<T>(string path)
        where T : Asset => throw new NotImplementedException();

    public IReadOnlyList<T> LoadAll<T>(string path)
        where T : Asset => throw new NotImplementedException();
}

/// <summary>A thin facade over the two loaders.</summary>
public sealed class LoadMgr : NormalSingle<LoadMgr>
{
    public readonly ResourceLoader _loader = new();
    public readonly ABLoader _abLoader = new();

    public SceneObject? LoadPrefab(string path, SceneObject? parent = null, SceneObject? obj = null) => _loader.LoadPrefab(path, parent, obj);

    public SceneObject? ABLoadPrefab(string path, SceneObject? parent = null, SceneObject? obj = null) => _abLoader.LoadPrefab(path, parent, obj);

    public void LoadConfig(string path, Action<object?>? complete) => _loader.LoadConfig(path, complete);

    public T? Load<T>(string path)
        where T : Asset => _loader.Load<T>(path);

    public IReadOnlyList<T> LoadAll<T>(string path)
        where T : Asset => _loader.LoadAll<T>(path);
}

/// <summary>The resources folder of this world, opened on first use; its links fall back on the bundle cache.</summary>
public static class Resources
{
    public static ResourcesFolder Folder
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("The resources folder needs a world bound to this thread.");
            var slot = world.Statics.Get<Slot>();
            // The fallback lambda reads ResourceManager.Instance only when it is invoked, so
            // opening the folder does not itself touch the manager.
            return slot.folder ??= new ResourcesFolder(ContentFolders.Of(world).Resources, world.Log, (kind, name) => ResourceManager.Instance.resourceDic.Get(kind, name));
        }
    }

    public static T? Load<T>(string path)
        where T : Asset => Folder.Load<T>(path);

    private sealed class Slot
    {
        public ResourcesFolder? folder;
    }
}

/// <summary>Folders of the resources folder the game's paths use.</summary>
public static class Paths
{
    /// <summary>
    /// Each constant ends in a slash, so a name can be appended directly and LoadAll uses it
    /// unchanged as its prefix.
    /// </summary>
    public const string Item_Folder = "Prefabs/Item/";
    public const string UI_Shop = "ShopImage/";
    public const string UI_Item = "AskSettleImg/";
}
