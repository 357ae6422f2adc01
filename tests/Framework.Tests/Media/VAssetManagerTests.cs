
/*
 * Checks how VAssetManager finds, caches and instantiates assets, using real files from a
 * MediaContent folder. The default source completes empty, so tests that need a result either name
 * EngineResources in the call or set DefaultAssetType first. Asynchronous calls go through
 * Host.Run, which hands back their result. A listener collects the templates posted as loaded, so
 * the count in _posted shows how often a template load was really attempted.
 */
namespace Velnix.Tests.Media;

[Collection(FrameworkStatics.Name)]
public sealed class VAssetManagerTests : IDisposable
{
    private readonly MediaContent _content = new("Sound/Etc/Pop");
    private readonly List<Template?> _posted = [];

    /// <summary>
    /// Registration has to follow the field initialiser of _content: building the host resets the
    /// framework's statics, event tables included, and would drop a listener added earlier. Failed
    /// loads are recorded as null.
    /// </summary>
    public VAssetManagerTests() =>
        VEventHandler.RegisterEvent(VAsset.OnSceneObjectAssetLoaded, new Action<Template?>(t => _posted.Add(t)));

    public void Dispose() => _content.Dispose();

    private HeadlessHost Host => _content.Host.Host;

    [Fact]
    public void The_default_source_has_no_loader_so_everything_completes_empty_and_silently()
    {
        Assert.Equal(eAssetType.AddressableAsset, VAssetManager.DefaultAssetType);

        var clip = Host.Run(() => VAssetManager.LoadAsync<AudioClip>("Sound/Etc/Pop"));
        var made = Host.Run(() => VAssetManager.InstantiateAsync("Things/Speaker"));

        Assert.Null(clip);
        Assert.Null(made);
        Assert.Empty(_content.Host.Log.Entries);
        // Asking for a template still tells the listeners, with nothing.
        Assert.Equal([null], _posted);
    }

    [Fact]
    public void Engine_resources_load_by_exact_type_and_a_missing_one_is_null()
    {
        var clip = VAssetManager.Load<AudioClip>(eAssetType.EngineResources, "Sound/Etc/Pop");

        Assert.NotNull(clip);
        Assert.Null(VAssetManager.Load<AudioClip>(eAssetType.EngineResources, "Sound/Etc/Nothing"));
        // The clip exists, but asking for it as another type throws instead of giving null; null
        // is kept for a missing name.
        Assert.Throws<InvalidCastException>(() => VAssetManager.Load<Texture>(eAssetType.EngineResources, "Sound/Etc/Pop"));
        Assert.Empty(_posted);
    }

    [Fact]
    public void The_cache_is_keyed_by_name_alone_until_released()
    {
        var first = VAssetManager.GetAsset(eAssetType.EngineResources, "Things/Empty", caching: true);

        // Asking for Json still returns the record made for EngineResources, so the first caching
        // request decides the source until the cache is released.
        Assert.Same(first, VAssetManager.GetAsset(eAssetType.Json, "Things/Empty", caching: true));
        Assert.Equal(eAssetType.EngineResources, first.AssetType);
        // Without the caching flag a new record is made even though one of that name is cached.
        Assert.NotSame(first, VAssetManager.GetAsset(eAssetType.EngineResources, "Things/Empty"));

        VAssetManager.ReleaseCachingAssets();

        Assert.NotSame(first, VAssetManager.GetAsset(eAssetType.EngineResources, "Things/Empty", caching: true));
    }

    [Fact]
    public void Synchronous_instantiation_makes_the_object_and_an_empty_name_does_nothing()
    {
        Assert.Null(VAssetManager.Instantiate(eAssetType.EngineResources, "", Vector3.Zero, Quaternion.Identity));
        Assert.Empty(_posted);

        var speaker = VAssetManager.Instantiate<AudioChannel>(eAssetType.EngineResources, "Things/Speaker", new Vector3(2, 3, 0), Quaternion.Identity);

        Assert.NotNull(speaker);
        Assert.Equal(new Vector3(2, 3, 0), speaker.Transform.Position);
        var posted = Assert.Single(_posted);
        Assert.Equal("Things/Speaker", posted!.ResourcePath);
    }

    [Fact]
    public void Typed_asynchronous_instantiation_without_the_component_gives_null_and_leaves_the_object()
    {
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;

        var channel = Host.Run(() => VAssetManager.InstantiateAsync<AudioChannel>("Things/Empty"));
        var obj = Host.Run(() => VAssetManager.InstantiateAsync<SceneObject>("Things/Empty"));

        Assert.Null(channel);
        Assert.NotNull(obj);
        // Both calls left an object behind: the one that found no AudioChannel and returned null,
        // and the one that asked for the SceneObject itself.
        Assert.Equal(2, Host.Engine.AllObjects().Count(o => o.Name == "Empty"));
    }

    [Fact]
    public void A_cached_record_loads_once_and_a_failed_one_is_tried_again()
    {
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;

        Host.Run(() => VAssetManager.InstantiateAsync("Things/Empty", Vector3.Zero, Quaternion.Identity, null, caching: true));
        Host.Run(() => VAssetManager.InstantiateAsync("Things/Empty", Vector3.Zero, Quaternion.Identity, null, caching: true));
        Host.Run(() => VAssetManager.InstantiateAsync("Things/Later", Vector3.Zero, Quaternion.Identity, null, caching: true));
        _content.Write("Things/Later.template", """{ "name": "Later" }""");
        var later = Host.Run(() => VAssetManager.InstantiateAsync("Things/Later", Vector3.Zero, Quaternion.Identity, null, caching: true));

        // Three posts for four calls: Empty once, as its second call reuses the loaded record;
        // Later once with null while its file is missing; and Later again after the file is
        // written.
        Assert.Equal(3, _posted.Count);
        Assert.NotNull(later);
    }

    [Fact]
    public void An_instantiation_error_inside_the_asynchronous_path_is_logged_and_gives_null()
    {
        var asset = VAssetManager.GetAsset(eAssetType.EngineResources, "Sound/Etc/Pop");
        // The record now holds a clip, which cannot be instantiated, so the failure comes from the
        // instantiation and not from the load.
        asset.Load<AudioClip>();

        var made = Host.Run(() => asset.InstantiateAsync(Vector3.Zero, Quaternion.Identity));

        Assert.Null(made);
        var error = Assert.Single(_content.Host.Log.Messages(LogSeverity.Error));
        Assert.StartsWith("[VAsset][Sound/Etc/Pop]", error);
    }
}
