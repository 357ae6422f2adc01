using System.Globalization;
using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>
/// The controller on every level template's root. At creation it copies the shared level
/// template, gives each enemy a word of the pupil's grade and lists the items to find; while the
/// level runs it counts the time down, counts pickups and ends the level by clear or time-out.
/// Everything made during the level is listed in <see cref="StageObj"/> and removed with it.
/// </summary>
public class GmStageGameLevel : GmBaseObject, IKitEventListener
{
    public const string DefaultEnemyRootPath = "Level/Enemies";

    public static GmStageGameLevel? Instance;

    public NGameSetting GameSetting = new();

    public List<SceneObject> StageObj = [];

    private readonly Dictionary<string, Template?> _templates = new(StringComparer.Ordinal);

    // Hits taken by the enemies of each word, for the words report at the end.
    private readonly Dictionary<string, int> _wordHits = new(StringComparer.Ordinal);
    private LevelManager? _levelManager;
    private GmMainActor? _mainActor;
    private FollowCamera? _mainCamera;
    private bool _listening;

    public class NGameSetting
    {
        public float GameTime = 90f;
        public List<NItemSetting> ItemsToFind = [];
        public SceneObject? EnemyRoot;
    }

    public class NItemSetting
    {
        public string? ItemName;
        public string? ItemName_Korean;
        public string? EnemyName;
        public int ItemCount = 1;
        public int FoundItemCount;
    }

    public LevelManager? KitLevelManager => _levelManager;

    public GmMainActor? MainActor => _mainActor;

    internal FollowCamera? MainCamera => _mainCamera;

    /// <summary>Whether the assist mode was on when the level opened; it holds for the whole level.</summary>
    public bool IsAssisted { get; private set; }

    /// <summary>The seconds the pupil has: <see cref="NGameSetting.GameTime"/>, half as long again in assist mode.</summary>
    public float LevelTime => GmAssist.LevelTime(GameSetting.GameTime, IsAssisted);

    /// <summary>True when the pupil's grade had no word to draw: the level has no items and must not be played.</summary>
    internal bool WordDrawFailed { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        IsAssisted = GmAssist.IsOn;
        if (GmRoot.Instance?.Manager.GameLevelCommonTemplate is { } common)
        {
            var copy = SceneObject.Instantiate(common, Transform);
            copy.SetActive(true);
            _levelManager = copy.GetComponentInChildren<LevelManager>(includeInactive: true);
        }
        else
        {
            VLogger.WriteError("[GmStageGameLevel] No shared level template is set; the level has no kit level manager.");
        }
        ParseData();
        if (GameSetting.EnemyRoot is { } enemies)
        {
            GmAnimalPace.Apply(enemies, GmNetDataCenter.Stage, IsAssisted);
        }
        KitEventChannel.Of(Engine).StartListening(this);
        _listening = true;
    }

    protected override void OnDisable()
    {
        ClearTemplates();
        StageObj.Clear();
        if (_listening)
        {
            KitEventChannel.Of(Engine).StopListening(this);
            _listening = false;
        }
    }

    protected override void OnUpdate()
    {
        if (CheckGameClear())
        {
            if (GmNetDataCenter.GameState != eGameState.Playing)
            {
                return;
            }
        }
        else
        {
            if (!CheckGameOver())
            {
                return;
            }
            GmNetDataCenter.GameTimer = 0f;
        }
        VEventHandler.ExecuteEvent(GmBase.OnPauseGame);
        GmWindow_MainGame.Instance?.OpenResultPopup();
    }

    public void ParseData()
    {
        GameSetting.EnemyRoot ??= SceneObject.Find(DefaultEnemyRootPath);
        if (GameSetting.EnemyRoot is not { } enemyRoot)
        {
            VLogger.WriteWarning("[GmStageGameLevel] '{0}' has no '{1}'; the level has no enemies.", SceneObject.Name, DefaultEnemyRootPath);
            return;
        }
        var grade = GmNetDataCenter.Grade;
        _wordHits.Clear();
        // A review level hands out the due words in turn, most overdue first; a normal one draws.
        var review = ReviewRecords();
        var handedOut = 0;
        List<string>? notEnemies = null;
        foreach (var child in enemyRoot.Transform.Children.ToArray())
        {
            if (child.GetComponent<GmStageActor>() is not { } enemy)
            {
                (notEnemies ??= []).Add(child.SceneObject.Name);
                continue;
            }
            if ((review.Count > 0 ? review[handedOut++ % review.Count] : DrawWord(grade)) is not { } word)
            {
                VLogger.WriteError("[GmStageGameLevel] The word table has no word of grade {0}; the level cannot be played.", grade);
                WordDrawFailed = true;
                GameSetting.ItemsToFind.Clear();
                return;
            }
            enemy.Setting.DropItem = word.EnglishWord;
            enemy.Setting.KoreanWordSound = word.KoreaWord;
            AddItemToFind(word, enemy.Setting.EnemyName);
            PreloadHitSound(enemy.Setting.HitSound);
        }
        if (notEnemies is not null)
        {
            VLogger.WriteError("[GmStageGameLevel] {0}: {1} below '{2}' carry no GmStageActor and get no word: {3}.",
                SceneObject.Name, notEnemies.Count, enemyRoot.Name, string.Join(", ", notEnemies));
        }
    }

    // Loaded now into the sound manager's cache, so a hit starts its sound within the hit
    // instead of after a worker's load, which could land behind the spoken word.
    private static void PreloadHitSound(string? name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            VSoundManager.Instance?.getEffectSound(name);
        }
    }

    private void AddItemToFind(GmDataInfo_QuestTable word, string? enemyName)
    {
        foreach (var entry in GameSetting.ItemsToFind)
        {
            if (entry.ItemName == word.EnglishWord && entry.EnemyName == enemyName)
            {
                entry.ItemCount += 1;
                return;
            }
        }
        GameSetting.ItemsToFind.Add(new NItemSetting
        {
            ItemName = word.EnglishWord,
            ItemName_Korean = word.KoreaWord,
            EnemyName = enemyName,
            ItemCount = 1,
            FoundItemCount = 0,
        });
    }

    /// <summary>The table's records of the review words, in their order; empty for a normal level.</summary>
    private static List<GmDataInfo_QuestTable> ReviewRecords()
    {
        var records = new List<GmDataInfo_QuestTable>();
        if (GmNetDataCenter.ReviewWords is not { Count: > 0 } words || GmDataInfoManager.Instance is null)
        {
            return records;
        }
        var table = new Dictionary<string, GmDataInfo_QuestTable>(StringComparer.Ordinal);
        foreach (var record in GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values)
        {
            if (record is GmDataInfo_QuestTable { EnglishWord: { Length: > 0 } english } word)
            {
                table.TryAdd(english, word);
            }
        }
        foreach (var english in words)
        {
            if (table.TryGetValue(english, out var word))
            {
                records.Add(word);
            }
        }
        return records;
    }

    // Bounded, so a grade without words ends in an error rather than a hang.
    private static GmDataInfo_QuestTable? DrawWord(int grade)
    {
        if (GmDataInfoManager.Instance is not { } registry || !HasWordOfGrade(grade))
        {
            return null;
        }
        var draws = Math.Max(1000, 50 * GmDataInfoManager.GetDataInfoCount(eDataInfoType.QuestTable));
        for (var i = 0; i < draws; i++)
        {
            if (registry.GetRandomQuestData() is { } word && word.Grade == grade)
            {
                return word;
            }
        }
        return null;
    }

    private static bool HasWordOfGrade(int grade)
    {
        foreach (var record in GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values)
        {
            if (record is GmDataInfo_QuestTable { } word && word.Grade == grade)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The Korean meaning listed with <paramref name="word"/>, or "".</summary>
    public string MeaningOf(string word)
    {
        foreach (var entry in GameSetting.ItemsToFind)
        {
            if (entry.ItemName == word)
            {
                return entry.ItemName_Korean ?? "";
            }
        }
        return "";
    }

    public virtual bool CheckGameClear()
    {
        foreach (var entry in GameSetting.ItemsToFind)
        {
            if (entry.FoundItemCount < entry.ItemCount)
            {
                return false;
            }
        }
        return true;
    }

    public virtual bool CheckGameOver()
    {
        if (GmNetDataCenter.GameState != eGameState.Playing)
        {
            return false;
        }
        GmNetDataCenter.GameTimer -= Time.DeltaTime;
        return GmNetDataCenter.GameTimer < 0f;
    }

    public virtual void OnKitEvent(KitEvent e)
    {
        if (e.Type != KitEventType.LevelStart)
        {
            return;
        }
        EngineLog.Debug("OnKitEvent:" + e.Type);
        var player = _levelManager?.FirstPlayer;
        _mainActor = player?.GetComponent<GmMainActor>();
        _mainCamera = player?.SceneCamera;
    }

    /// <summary>Counts a hit on an enemy carrying <paramref name="word"/>.</summary>
    public void RecordHit(string? word)
    {
        if (!string.IsNullOrEmpty(word))
        {
            _wordHits[word] = _wordHits.GetValueOrDefault(word) + 1;
        }
    }

    /// <summary>
    /// Every word of the item list once, in list order: found when all its items were collected,
    /// with the hits its enemies took. A word listed for two kinds of enemy is one word.
    /// </summary>
    public List<LevelWord> WordOutcomes()
    {
        var words = new List<LevelWord>();
        foreach (var entry in GameSetting.ItemsToFind)
        {
            if (string.IsNullOrEmpty(entry.ItemName))
            {
                continue;
            }
            var found = entry.FoundItemCount >= entry.ItemCount;
            var at = words.FindIndex(w => w.Word == entry.ItemName);
            if (at >= 0)
            {
                words[at] = words[at] with { Found = words[at].Found && found };
                continue;
            }
            words.Add(new LevelWord(entry.ItemName, found, _wordHits.GetValueOrDefault(entry.ItemName)));
        }
        return words;
    }

    public void OnPickupItem(string itemName)
    {
        EngineLog.Debug("[GmStageGameLevel] OnPickupItem:" + itemName);
        // The first entry of the word still missing items, so two kinds carrying one word both fill.
        NItemSetting? match = null;
        foreach (var entry in GameSetting.ItemsToFind)
        {
            if (string.Compare(entry.ItemName, itemName, CultureInfo.CurrentCulture, CompareOptions.None) != 0)
            {
                continue;
            }
            match ??= entry;
            if (entry.FoundItemCount < entry.ItemCount)
            {
                match = entry;
                break;
            }
        }
        if (match is null)
        {
            return;
        }
        match.FoundItemCount += 1;
        GmWindow_MainGame.Instance?.reloadItemList();
        // So every collected word's meaning is heard, even from an animal that fell at its first hit.
        if (GmRoot.Instance?.GameSetting.SpeakOnPickup ?? true)
        {
            StartRoutine(GmWordVoice.WordThenMeaning(match.ItemName, match.ItemName_Korean));
        }
    }

    public Template? LoadTemplate(string resourcePath)
    {
        if (_templates.TryGetValue(resourcePath, out var cached) && cached is not null)
        {
            return cached;
        }
        var template = Engine.Resources.Load<Template>(resourcePath);
        _templates[resourcePath] = template;
        return template;
    }

    public SceneObject? InstantiateTemplate(string resourcePath, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (string.IsNullOrEmpty(resourcePath) || LoadTemplate(resourcePath) is not { } template)
        {
            return null;
        }
        return template.Instantiate(Engine, position, rotation, parent);
    }

    public void ClearTemplates()
    {
        if (_mainCamera is { IsAlive: true } camera)
        {
            SceneObject.Destroy(camera.SceneObject);
        }
        if (_mainActor is { IsAlive: true } actor)
        {
            SceneObject.Destroy(actor.SceneObject);
        }
        _levelManager?.Checkpoints.Clear();
        _templates.Clear();
        foreach (var obj in StageObj)
        {
            if (obj is { IsAlive: true })
            {
                SceneObject.Destroy(obj);
            }
        }
        StageObj.Clear();
    }

    /// <summary>The template cache, for tests.</summary>
    internal int CachedTemplateCount => _templates.Count;
}
