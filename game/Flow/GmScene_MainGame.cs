using System.Globalization;
using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>
/// The main-game scene: opens the level the play state names when it becomes active, owns the
/// running level's object, and offers restart, next level, pause and play to its window.
/// </summary>
public class GmScene_MainGame : VScene
{
    public const string LevelPathFormat = "02. Levels/GameLevel{0:00}-{1:00}";

    public static GmScene_MainGame? Instance;

    public NSetting Setting = new();

    private GmStageGameLevel? _gameLevelRoot;

    public class NSetting
    {
        public GmWindow_MainGame? Window_MainGame;
    }

    public GmRoot Root => GmRoot.Instance!;

    /// <summary>The open level's controller; a destroyed level tests as absent.</summary>
    public GmStageGameLevel? GetGameLevel => _gameLevelRoot;

    public static string LevelPath(int stage, int level) => string.Format(CultureInfo.InvariantCulture, LevelPathFormat, stage, level);

    protected override void OnCreate() => Instance = this;

    protected override void OnEnable()
    {
        base.OnEnable();
        GmNetDataCenter.GameState = eGameState.Pause;
        OpenLevel(GmNetDataCenter.Stage, GmNetDataCenter.GameLevel);
    }

    protected override void OnDisable()
    {
        DestroyLevel();
        if (Setting.Window_MainGame is { IsAlive: true } window)
        {
            // A result still waiting would open over the lobby.
            window.CancelPendingResult();
            window.SceneObject.SetActive(false);
        }
        if (PauseFacility.Of(Engine).IsPaused)
        {
            PauseFacility.Of(Engine).UnPause();
        }
        // Not while the game shuts down, when the sound manager goes with it.
        if (VSoundManager.Instance is { IsActiveAndEnabled: true } sound)
        {
            sound.PlayBGM(GmStageMusic.Main, true, true);
        }
        base.OnDisable();
    }

    public void OpenLevel(int stage, int level)
    {
        GmNetDataCenter.Stage = stage;
        GmNetDataCenter.GameLevel = level;
        if (Setting.Window_MainGame is { IsAlive: true } window)
        {
            window.CancelPendingResult();
        }
        DestroyLevel();
        var path = LevelPath(stage, level);
        if (Engine.Resources.Load<Template>(path) is not { } template)
        {
            LeaveUnplayable($"[GmScene_MainGame] No level template at '{path}'; back to the lobby.");
            return;
        }
        var levelObject = template.Instantiate(Engine, Vector3.Zero, Quaternion.Identity, Transform);
        _gameLevelRoot = levelObject.GetComponent<GmStageGameLevel>();
        if (_gameLevelRoot is null)
        {
            SceneObject.Destroy(levelObject);
            LeaveUnplayable($"[GmScene_MainGame] The level template '{path}' has no GmStageGameLevel on its root; back to the lobby.");
            return;
        }
        if (_gameLevelRoot.WordDrawFailed)
        {
            // The controller has said why; the pupil goes back rather than facing an empty level.
            DestroyLevel();
            LeaveUnplayable(null);
            return;
        }
        GmNetDataCenter.InitGameLevel(_gameLevelRoot.LevelTime);
        VSoundManager.Instance?.PlayBGM(GmStageMusic.For(stage), true, true);
        if (Setting.Window_MainGame is { IsAlive: true } shown)
        {
            shown.SceneObject.SetActive(true);
            shown.Initialize(_gameLevelRoot);
        }
    }

    public void RestartLevel()
    {
        DestroyLevel();
        OpenLevel(GmNetDataCenter.Stage, GmNetDataCenter.GameLevel);
    }

    public bool OpenNextLevel()
    {
        // After a review the stage goes on with its own draw.
        GmNetDataCenter.ReviewWords = null;
        GmNetDataCenter.GameLevel += 1;
        if (GmNetDataCenter.GameLevel > Root.GameSetting.MaxLevelPerStage)
        {
            EngineLog.Debug("Last Level");
            return false;
        }
        OpenLevel(GmNetDataCenter.Stage, GmNetDataCenter.GameLevel);
        return true;
    }

    public void PauseLevel() => GmNetDataCenter.GameState = eGameState.Pause;

    public void PlayLevel() => GmNetDataCenter.GameState = eGameState.Playing;

    private void DestroyLevel()
    {
        if (_gameLevelRoot is { IsAlive: true } level)
        {
            SceneObject.Destroy(level.SceneObject);
        }
    }

    private void LeaveUnplayable(string? error)
    {
        if (error is not null)
        {
            VLogger.WriteError("{0}", error);
        }
        _gameLevelRoot = null;
        if (GmRoot.Instance is { IsAlive: true } root)
        {
            root.ReturnToLobbyNextFrame();
        }
    }
}
