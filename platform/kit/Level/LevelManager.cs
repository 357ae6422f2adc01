using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Runs a level for the kit. At its start step it spawns the player characters (from
/// <see cref="PlayerFactory"/> or <see cref="PlayerTemplate"/>, or the player characters already in
/// the scene) at the start point,
/// points the follow camera at the first, and then announces the level start on the kit's event
/// channel, so listeners find the player through <see cref="Players"/>. A dead player comes back at
/// the last checkpoint reached (or the start) after <see cref="RespawnDelay"/>.
/// </summary>
public sealed class LevelManager : Behaviour, IKitEventListener
{
    private readonly List<Character> _players = [];

    /// <summary>Where players appear; without one they appear at the origin, with a warning.</summary>
    public Transform? StartPoint { get; set; }

    /// <summary>Makes a player character; called once per player when the level starts. Wins over <see cref="PlayerTemplate"/>.</summary>
    public Func<LevelManager, SceneObject>? PlayerFactory { get; set; }

    /// <summary>The template each player is made from, under the manager's object, when no factory is set.</summary>
    public Template? PlayerTemplate { get; set; }

    public int PlayerCount { get; set; } = 1;

    public IReadOnlyList<Character> Players => _players;

    public Character? FirstPlayer => _players.Count > 0 ? _players[0] : null;

    public List<Checkpoint> Checkpoints { get; } = [];

    public Checkpoint? CurrentCheckpoint { get; private set; }

    public float RespawnDelay { get; set; } = 2f;

    /// <summary>The camera that follows the first player; found in the scene when not set.</summary>
    public FollowCamera? Camera { get; set; }

    /// <summary>The level's extent, given to the camera.</summary>
    public Rect? LevelBounds { get; set; }

    /// <summary>Let the pause button and the window's focus pause this level (the sandbox does; screens that own pausing do not).</summary>
    public bool PauseWithButton { get; set; }

    public bool HasStarted { get; private set; }

    /// <summary>Players that fall below this height have fallen into a pit; null for none.</summary>
    public float? KillHeight { get; set; }

    /// <summary>
    /// What a pit costs: 0 (the default) kills the player; more takes that much health, even during
    /// the invulnerability after a hit, and puts the player back at the last checkpoint reached (or
    /// the start) at once, with a fresh invulnerability window. A fall that would take the last
    /// health kills.
    /// </summary>
    public int PitDamage { get; set; }

    /// <summary>Whether the level sets the kit's layer matrix on the physics world when it starts.</summary>
    public bool ApplyKitLayerMatrix { get; set; } = true;

    protected override void OnEnable() => KitEventChannel.Of(Engine).StartListening(this);

    protected override void OnDisable()
    {
        KitEventChannel.Of(Engine).StopListening(this);
        // A disabled manager brings nobody back.
        StopAllRoutines();
    }

    protected override void OnStart()
    {
        if (ApplyKitLayerMatrix)
        {
            KitLayers.ConfigureMatrix(PhysicsWorld2D.Of(Engine));
        }
        if (Checkpoints.Count == 0)
        {
            Checkpoints.AddRange(SceneObject.GetComponentsInChildren<Checkpoint>());
        }
        Checkpoints.Sort((a, b) => a.Order.CompareTo(b.Order));
        var pause = PauseFacility.Of(Engine);
        pause.TogglesOnPauseButton = PauseWithButton;
        pause.PausesOnFocusLoss = PauseWithButton;
        SpawnPlayers();
        HasStarted = true;
        KitEventChannel.Of(Engine).Trigger(new KitEvent(KitEventType.LevelStart, FirstPlayer));
    }

    protected override void OnFixedStep()
    {
        if (KillHeight is not { } floor)
        {
            return;
        }
        for (var i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            if (p.IsAlive && !p.IsDead && p.Transform.Position.y < floor)
            {
                Fell(p);
            }
        }
    }

    private void Fell(Character player)
    {
        if (player.Health is not { } health)
        {
            return;
        }
        if (PitDamage <= 0 || health.CurrentHealth <= PitDamage)
        {
            health.Kill();
            return;
        }
        health.Damage(PitDamage, SceneObject, evenIfInvulnerable: true);
        player.RespawnAt(RespawnPosition(), revive: false);
        player.SceneCamera?.SnapToTarget();
        KitEventChannel.Of(Engine).Trigger(new KitEvent(KitEventType.Respawn, player));
    }

    private Vector2 RespawnPosition() => CurrentCheckpoint is { IsAlive: true } cp ? cp.SpawnPosition : StartPosition();

    private void SpawnPlayers()
    {
        var start = StartPosition();
        _players.Clear();
        if (PlayerFactory is not null || PlayerTemplate is not null)
        {
            var factory = PlayerFactory;
            var template = PlayerTemplate;
            for (var i = 0; i < PlayerCount; i++)
            {
                var obj = factory is not null ? factory(this) : template!.Instantiate(Engine, Transform);
                var character = obj.GetComponent<Character>();
                if (character is null)
                {
                    var source = factory is not null ? "player factory" : $"player template '{template!.File}'";
                    EngineLog.Error($"The level manager's {source} made '{obj.Name}', which has no {nameof(Character)}.");
                    continue;
                }
                character.Type = CharacterType.Player;
                _players.Add(character);
            }
        }
        else
        {
            foreach (var c in Engine.FindObjectsOfType<Character>())
            {
                if (c.Type == CharacterType.Player)
                {
                    _players.Add(c);
                }
            }
        }
        if (_players.Count == 0)
        {
            EngineLog.Warning($"Level manager '{Transform.Path}' has no player to spawn.");
            return;
        }
        foreach (var player in _players)
        {
            player.RespawnAt(start);
        }
        Camera ??= Engine.FindObjectOfType<FollowCamera>();
        if (Camera is not null)
        {
            Camera.Target = FirstPlayer!.Transform;
            if (LevelBounds is { } bounds)
            {
                Camera.LevelBounds = bounds;
            }
            Camera.SnapToTarget();
            foreach (var player in _players)
            {
                player.SceneCamera = Camera;
            }
        }
    }

    private Vector2 StartPosition()
    {
        if (StartPoint is { IsAlive: true } start)
        {
            return (Vector2)start.Position;
        }
        EngineLog.Warning($"Level manager '{Transform.Path}' has no start point; players start at the origin.");
        return Vector2.Zero;
    }

    internal void Reach(Checkpoint checkpoint)
    {
        if (CurrentCheckpoint is null || checkpoint.Order >= CurrentCheckpoint.Order)
        {
            CurrentCheckpoint = checkpoint;
        }
    }

    /// <summary>Brings a dead (or living) player back at the current checkpoint or the start now.</summary>
    public void Respawn(Character player)
    {
        player.RespawnAt(RespawnPosition());
        player.SceneCamera?.SnapToTarget();
        KitEventChannel.Of(Engine).Trigger(new KitEvent(KitEventType.Respawn, player));
    }

    public void OnKitEvent(KitEvent e)
    {
        if (e.Type != KitEventType.PlayerDeath || e.Character is not { } player || !_players.Contains(player) || RespawnDelay < 0f)
        {
            return;
        }
        StartRoutine(RespawnLater(player));
    }

    private System.Collections.IEnumerator RespawnLater(Character player)
    {
        yield return Wait.Seconds(RespawnDelay);
        if (player.IsAlive && player.IsDead)
        {
            Respawn(player);
        }
    }
}
