using System.Collections;

namespace Velnix.Wordvale;

/// <summary>
/// Where the game starts: at creation it records itself, points the framework's loaders at the
/// engine's resources, hides the shared level template and loads the word table; at its start it
/// changes to the start scene. Every other part of the game reaches the managers through it.
/// </summary>
public class GmRoot : Behaviour
{
    public const string GuiTemplatePath = "Assets/Data/02. Gui/Templates/";

    /// <summary>The engine setting that turns the word spoken on pickup on or off.</summary>
    public const string SpeakOnPickupKey = "speakOnPickup";

    public static GmRoot? Instance;

    public NManager Manager = new();

    public NGameSetting GameSetting = new();

    public GmScene_Lobby? Scene_Lobby => Manager.Scene_Lobby;

    public GmScene_MainGame? Scene_MainGame => Manager.Scene_MainGame;

    public GmWindow_MainGame? Window_MainGame => Manager.Window_MainGame;

    public class NManager
    {
        public VSceneManager? SceneManager;
        public VSoundManager? SoundManager;
        public GmScene_Lobby? Scene_Lobby;
        public GmScene_MainGame? Scene_MainGame;
        public GmWindow_MainGame? Window_MainGame;
        public SceneObject? GameLevelCommonTemplate;
    }

    public class NGameSetting
    {
        public TextAsset? JsonFile;
        public bool Sound = true;
        public int StartStage = 1;
        public float GameSpeed = 1f;
        public int MaxLevelPerStage = 5;
        public string StartScene = "GmScene_Lobby";

        /// <summary>Collecting an item speaks its word and then its meaning.</summary>
        public bool SpeakOnPickup = true;
    }

    protected override void OnCreate()
    {
        Instance = this;
        VWindow_base.GuiPath = GuiTemplatePath;
        // Only engine resources have a loader, and both effect paths must reach the same clip.
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        VSoundManager.EffectBasePath = "Sound/Etc";
        if (Engine.Services.Get<Settings>() is { } settings)
        {
            GameSetting.SpeakOnPickup = settings.GetBool(SpeakOnPickupKey, GameSetting.SpeakOnPickup);
        }
        GmPreferences.Load(Engine);
        GmTeacherVoices.Load(Engine);
        VSoundManager.EffectOverride = GmTeacherVoices.Find;
        GmNetDataCenter.InitVirtualDatas();
        if (Manager.GameLevelCommonTemplate is { } template)
        {
            template.SetActive(false);
        }
        if (GameSetting.JsonFile is null)
        {
            VLogger.WriteError("[GmRoot] No word file is set; levels cannot draw words.");
            return;
        }
        GmDataInfoManager.LoadAll(GameSetting.JsonFile);
    }

    protected override void OnStart() => changeStartScene();

    public void ChangeToLobby() => ChangeTo("GmScene_Lobby");

    public void changeStartScene() => ChangeTo(GameSetting.StartScene);

    /// <summary>
    /// Leaves a level that cannot be played, one frame later: the caller may be inside a scene
    /// change, which must finish before the next one starts.
    /// </summary>
    internal void ReturnToLobbyNextFrame() => StartRoutine(ToLobbyNextFrame());

    private IEnumerator ToLobbyNextFrame()
    {
        yield return null;
        ChangeToLobby();
    }

    private void ChangeTo(string scene)
    {
        if (Manager.SceneManager is not { } manager)
        {
            VLogger.WriteError("[GmRoot] No scene manager is set; cannot change to '{0}'.", scene);
            return;
        }
        manager.ChangeScene(scene, null, null, false).Forget("GmRoot.ChangeScene");
    }

    /// <summary>Forgets the root; for tests.</summary>
    public static void ResetForTests() => Instance = null;
}
