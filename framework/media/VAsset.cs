
namespace Velnix;

/// <summary>
/// One named asset and the engine object loaded for it. Only engine resources load; every other
/// source kind yields nothing, so callers see a missing asset rather than an error.
/// </summary>
public class VAsset
{
    /// <summary>Posted with the loaded template (or null) whenever a template, or a base type of it, is asked for.</summary>
    public const string OnSceneObjectAssetLoaded = "OnSceneObjectAssetLoaded";

    private readonly eAssetType _assetType;
    private readonly string _assetName;
    private Asset? _implAsset;

    public VAsset(eAssetType asset_type, string asset_name)
    {
        _assetType = asset_type;
        _assetName = asset_name;
    }

    public string AssetName => _assetName;

    public eAssetType AssetType => _assetType;

    public bool IsLoaded => _implAsset is not null;

    public T? Load<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.EngineResources)
        {
            _implAsset = Loader.Load(_assetName);
            result = Convert<T>(_implAsset);
        }
        PostIfTemplate(result);
        return result;
    }

    public async Task<T?> LoadAsync<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.EngineResources)
        {
            _implAsset = await Loader.LoadAsync(_assetName);
            result = Convert<T>(_implAsset);
        }
        PostIfTemplate(result);
        return result;
    }

    public SceneObject? Instantiate(Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        if (_implAsset is null)
        {
            return null;
        }
        switch (_assetType)
        {
            case eAssetType.EngineResources:
                return AsTemplate().Instantiate(pos, rot, parent);
            case eAssetType.VBinary:
                var made = AsTemplate().Instantiate(pos, rot, parent);
                made.SetActive(true);
                return made;
            default:
                return null;
        }
    }

    /// <summary>Never fails: an instantiation error is logged and gives null.</summary>
    public Task<SceneObject?> InstantiateAsync(Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        if (_assetType is not (eAssetType.EngineResources or eAssetType.VBinary))
        {
            return Task.FromResult<SceneObject?>(null);
        }
        try
        {
            return Task.FromResult(Instantiate(pos, rot, parent));
        }
        catch (Exception e)
        {
            VLogger.WriteError("[VAsset][{0}]{1}", _assetName, e.Message);
            return Task.FromResult<SceneObject?>(null);
        }
    }

    public float GetLoadProgress() => 0f;

    public bool IsLoadDone() => false;

    public void Release()
    {
    }

    public static bool AddressableResourceExists(object key) => false;

    public static Task DownloadAllAssets(List<string> keys) => Task.CompletedTask;

    public static float GetDownloadPercent() => 0f;

    private static ResourceLoader Loader => GameEngine.Current.Resources;

    private Template AsTemplate() =>
        _implAsset as Template ?? throw new InvalidCastException($"'{_assetName}' is a {_implAsset!.GetType().Name}, not a template.");

    // Exactly the requested type or nothing: a sound asked for as a picture is the caller's mistake, not a miss.
    private T? Convert<T>(Asset? asset) where T : class
    {
        if (asset is null)
        {
            return null;
        }
        if (asset.GetType() != typeof(T))
        {
            throw new InvalidCastException($"'{_assetName}' loads as {asset.GetType().Name}, not {typeof(T).Name}.");
        }
        return (T)(object)asset;
    }

    private static void PostIfTemplate<T>(T? result) where T : class
    {
        if (typeof(T).IsAssignableFrom(typeof(Template)))
        {
            VEventHandler.ExecuteEvent(OnSceneObjectAssetLoaded, result as Template);
        }
    }
}
