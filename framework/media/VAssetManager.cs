
/*
 * Turns an asset name and a source into a VAsset record, then loads or instantiates through that
 * record. Overloads without a source read DefaultAssetType and pass it on, and the generic
 * instantiating ones narrow the scene object to the requested type. GetAsset is where records are
 * made and the cache is consulted, so the loading and instantiating paths all run through it.
 * Callers opt in to the cache on each call, and cached records stay until ReleaseCachingAssets or
 * ResetForTests clears them.
 */
namespace Velnix;

/// <summary>
/// The framework's one way to load assets by name and to make scene objects from templates,
/// with an optional cache of asset records keyed by name alone.
/// </summary>
public static class VAssetManager
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Hero" and "hero" get separate records.
    /// </summary>
    private static readonly Dictionary<string, VAsset> _cachingAssets = new(StringComparer.Ordinal);

    /// <summary>The source of every call that names none.</summary>
    public static eAssetType DefaultAssetType { get; set; } = eAssetType.AddressableAsset;

    internal static int CachedCount => _cachingAssets.Count;

    /// <summary>
    /// Without caching the cache is neither read nor written, so the caller gets a new record even
    /// when one is stored under that name.
    /// </summary>
    public static VAsset GetAsset(eAssetType asset_type, string assetName, bool caching = false)
    {
        // The source plays no part in the lookup: after "Hero" is cached from AddressableAsset, a
        // caching request for "Hero" from EngineResources gets that first record. A null name
        // throws here, as a dictionary key may not be null.
        if (caching && _cachingAssets.TryGetValue(assetName, out var cached))
        {
            return cached;
        }
        var asset = new VAsset(asset_type, assetName);
        if (caching)
        {
            // Stored before anything is loaded, so the record stays cached whatever its later load
            // gives.
            _cachingAssets[assetName] = asset;
        }
        return asset;
    }

    /// <summary>
    /// The default source is read at each call; changing it affects later calls but not records
    /// already cached.
    /// </summary>
    public static VAsset GetAsset(string assetName, bool caching = false) => GetAsset(DefaultAssetType, assetName, caching);

    public static T? Load<T>(eAssetType asset_type, string assetName, bool caching = false) where T : class =>
        GetAsset(asset_type, assetName, caching).Load<T>();

    public static T? Load<T>(string assetName, bool caching = false) where T : class => Load<T>(DefaultAssetType, assetName, caching);

    /// <summary>
    /// Being async, it delivers even an exception from GetAsset through the task, not at the call.
    /// </summary>
    public static async Task<T?> LoadAsync<T>(eAssetType asset_type, string assetName, bool caching = false) where T : class =>
        await GetAsset(asset_type, assetName, caching).LoadAsync<T>();

    public static Task<T?> LoadAsync<T>(string assetName, bool caching = false) where T : class =>
        LoadAsync<T>(DefaultAssetType, assetName, caching);

    /// <summary>Never cached; errors of the load and of the instantiation reach the caller.</summary>
    public static SceneObject? Instantiate(eAssetType asset_type, string assetName, Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        if (string.IsNullOrEmpty(assetName))
        {
            return null;
        }
        var asset = GetAsset(asset_type, assetName, false);
        if (!asset.IsLoaded)
        {
            // The returned template is dropped because the next step works on the same record; it
            // runs even if this load gave null.
            asset.Load<Template>();
        }
        return asset.Instantiate(pos, rot, parent);
    }

    public static T? Instantiate<T>(eAssetType asset_type, string assetName, Vector3 pos, Quaternion rot, Transform? parent = null) where T : class =>
        Instantiate(asset_type, assetName, pos, rot, parent)?.GetComponent<T>();

    public static T? Instantiate<T>(eAssetType asset_type, string assetName) where T : class =>
        Instantiate<T>(asset_type, assetName, Vector3.Zero, Quaternion.Identity, null);

    public static T? Instantiate<T>(string assetName, Vector3 pos, Quaternion rot, Transform? parent = null) where T : class =>
        Instantiate<T>(DefaultAssetType, assetName, pos, rot, parent);

    public static T? Instantiate<T>(string assetName) where T : class =>
        Instantiate<T>(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity, null);

    public static async Task<SceneObject?> InstantiateAsync(eAssetType asset_type, string assetName, Vector3 pos, Quaternion rot, Transform? parent = null, bool caching = false)
    {
        if (string.IsNullOrEmpty(assetName))
        {
            return null;
        }
        var asset = GetAsset(asset_type, assetName, caching);
        // With caching, a record that an earlier call already loaded skips the wait and goes
        // straight to instantiation.
        if (!asset.IsLoaded)
        {
            await asset.LoadAsync<Template>();
        }
        return await asset.InstantiateAsync(pos, rot, parent);
    }

    public static Task<SceneObject?> InstantiateAsync(eAssetType asset_type, string assetName) =>
        InstantiateAsync(asset_type, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    public static Task<SceneObject?> InstantiateAsync(string assetName, Vector3 pos, Quaternion rot, Transform? parent = null, bool caching = false) =>
        InstantiateAsync(DefaultAssetType, assetName, pos, rot, parent, caching);

    public static Task<SceneObject?> InstantiateAsync(string assetName) =>
        InstantiateAsync(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    public static async Task<T?> InstantiateAsync<T>(eAssetType asset_type, string assetName, Vector3 pos, Quaternion rot, Transform? parent = null, bool caching = false)
        where T : class
    {
        var made = await InstantiateAsync(asset_type, assetName, pos, rot, parent, caching);
        // Covers an empty name as well as an instantiation that gave nothing.
        if (made is null)
        {
            return null;
        }
        // A request for SceneObject gets the object itself, without a component lookup. The cast
        // goes through object because C# allows no direct one from SceneObject to an unrelated T.
        return typeof(T) == typeof(SceneObject) ? (T)(object)made : made.GetComponent<T>();
    }

    public static Task<T?> InstantiateAsync<T>(eAssetType asset_type, string assetName) where T : class =>
        InstantiateAsync<T>(asset_type, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    public static Task<T?> InstantiateAsync<T>(string assetName, Vector3 pos, Quaternion rot, Transform? parent = null, bool caching = false) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, assetName, pos, rot, parent, caching);

    public static Task<T?> InstantiateAsync<T>(string assetName) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity, null, false);

    /// <summary>Kept for callers; records, the cache and loaded objects stay as they are.</summary>
    public static void ReleaseAsset(string assetName)
    {
    }

    public static void ReleaseCachingAssets()
    {
        // Cleared first, so the cache no longer holds the records when the engine is asked to
        // unload what is unused. Without a current engine only the cache is emptied.
        _cachingAssets.Clear();
        GameEngine.CurrentOrNull?.Resources.UnloadUnused();
    }

    public static async Task DownloadAllAssets(List<string>? downloadAssetKeys)
    {
        // A null list completes at once; an empty one is still passed on.
        if (downloadAssetKeys is not null)
        {
            await VAsset.DownloadAllAssets(downloadAssetKeys);
        }
    }

    public static float GetDownloadPercent() => 0f;

    /// <summary>Empties the cache and restores the default source; for tests.</summary>
    public static void ResetForTests()
    {
        // Unlike ReleaseCachingAssets, this does not ask the engine to unload anything.
        _cachingAssets.Clear();
        DefaultAssetType = eAssetType.AddressableAsset;
    }
}
