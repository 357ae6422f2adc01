using Velnix;
using Wordvale.Engine.UI;

namespace Wordvale.Desktop;

/// <summary>
/// Drives the head-up display demonstration: the coins bob in a row while the camera pans along
/// it; each coin gets a name tag on the screen canvas and a tag in the world on the fading
/// canvas, named after the coin. A world tag hidden near the camera keeps its last place (the
/// canvas judges it from there), so it is the camera moving off that shows it again.
/// </summary>
internal sealed class HudDemo : Behaviour
{
    public const string Template = "Demo/HudDemo";

    private readonly List<Transform> _coins = [];
    private float _time;
    private Transform? _camera;

    protected override void OnStart()
    {
        // The game root does this for the game; this scene has none.
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var coins = SceneObject.Find("Coins") ?? throw new InvalidDataException($"'{Template}' has no Coins.");
        for (var i = 0; i < coins.Transform.ChildCount; i++)
        {
            _coins.Add(coins.Transform.GetChild(i));
        }
        _camera = Camera.Main?.Transform;
        Place(0f);
        MakeTags().Forget("head-up display demo");
    }

    private async Task MakeTags()
    {
        var manager = VHeadUpDisplayManager.Instance!;
        var fading = SceneObject.Find("World Tags")!.GetComponent<VHeadUpDisplayCanvas>()!;
        fading.Camera = Camera.Main;
        foreach (var coin in _coins)
        {
            if (await manager.MakeHud(eHudType.Overlay2D, "NameTag", coin) is { } tag && tag.GetComponentInChildren<Wordvale.Engine.UI.Text>() is { } text)
            {
                text.Value = coin.SceneObject.Name;
            }
            // Placed by its owner on a canvas of the scene's own, as the manager makes only unfaded ones.
            if (await VAssetManager.InstantiateAsync<VHeadUpDisplay>("Demo/Hud/WorldTag") is { } world)
            {
                // Where it will stand, so the first fade judges it there and not at the origin.
                world.Transform.Position = coin.Position + new Vector3(0f, world.OffsetYPos, 0f);
                world.Initialize(fading, coin);
                fading.AddHud(world);
                world.GetComponentInChildren<WorldText>()!.Text = coin.SceneObject.Name;
            }
        }
    }

    protected override void OnUpdate()
    {
        _time += Time.DeltaTime;
        Place(_time);
    }

    private void Place(float t)
    {
        for (var i = 0; i < _coins.Count; i++)
        {
            _coins[i].Position = new Vector3(-6f + i * 4f, 0.5f + MathF.Sin(t * 2f + i) * 0.3f, 0f);
        }
        if (_camera is not null)
        {
            _camera.Position = new Vector3(MathF.Sin(t * 0.4f) * 3f, 0f, -10f);
        }
    }
}
