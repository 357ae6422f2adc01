/*
 * Turns the kit's Health.OnHit event into the whole response to a hit; OnCreate subscribes OnHit
 * and OnDestroy takes it off again. OnHit reports the word to the running level, starts the sounds
 * and the word text, makes this enemy the window's target, and passes on to OnDeath once health
 * has run out. One string, Setting.DropItem, serves as the recorded word, the spoken word, the
 * text above the enemy and the dropped item's label. Spawned texts and items are also entered in
 * the level's StageObj.
 */
using System.Collections;
using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>
/// An enemy that carries a word. Each hit speaks the English word, then the Korean meaning
/// (half a second later, or just after a long word ends; see <see cref="GmWordVoice"/>), plays the hit sound and pops the word up above the enemy; the hit that ends it
/// adds its score, drops an item carrying the word and removes it.
/// </summary>
public class GmStageActor : GmStageObject
{
    public const string HitHudTextPath = "05. Effect/HitHudText";
    public const float KoreanSoundDelay = GmWordVoice.MeaningDelay;

    private const string _itemPath = "04. Item/Item";
    // Bad content is told once per run, not on every hit.
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    public NSetting Setting = new();

    /// <summary>
    /// Added to the total score on death, and the number the window's gain counter runs up to.
    /// </summary>
    public int Score;

    /// <summary>
    /// Word texts this enemy has spawned, oldest first. An entry stays queued after its object is
    /// gone, so the loops below test each text before touching it.
    /// </summary>
    private readonly Queue<SceneObject> _alphabetFX = new();
    private Health? _health;
    private CharacterPause? _kitCharacterPause;
    private CharacterHorizontalMovement? _kitCharacterHorizontalMovement;
    private float _currentHP;
    private SpriteAnimator? _animator;
    /// <summary>
    /// Written by PlayEnglishSound and read by PlayKoreanSound, so the English call has to come
    /// first; the other way round, the meaning would wait by the previous hit's delay or the
    /// default.
    /// </summary>
    private float _meaningDelay = KoreanSoundDelay;

    public class NSetting
    {
        public string? EnemyName;
        public int MaxHP;
        public string? HitSound;
        public string? HitEffect;
        public string? HitHudText;
        public string? DeathEffect;
        /// <summary>
        /// The English word. Null or empty means no item is dropped and the text above the enemy is
        /// blank.
        /// </summary>
        public string? DropItem;
        public string? KoreanWordSound;
    }

    internal IReadOnlyCollection<SceneObject> WordTexts => _alphabetFX;

    protected override void OnCreate()
    {
        _health = GetComponent<Health>();
        if (_health is null)
        {
            VLogger.WriteError("[GmStageActor] Enemy '{0}' has no Health; it cannot be hit.", SceneObject.Name);
        }
        else
        {
            _health.OnHit += OnHit;
        }
        _currentHP = Setting.MaxHP;
        _animator = GetComponentInChildren<SpriteAnimator>(includeInactive: true);
        _kitCharacterPause = GetComponent<CharacterPause>();
        _kitCharacterHorizontalMovement = GetComponent<CharacterHorizontalMovement>();
    }

    protected override void OnDestroy()
    {
        if (_health is not null)
        {
            _health.OnHit -= OnHit;
        }
    }

    public void OnHit()
    {
        EngineLog.Debug("OnHit");
        if (GmStageGameLevel.Instance is { IsAlive: true } level)
        {
            level.RecordHit(Setting.DropItem);
        }
        PlayEnglishSound();
        StartRoutine(PlayKoreanSound());
        PlayHitSound();
        SpawnHitHudText();
        if (GmWindow_MainGame.Instance is { } window)
        {
            // Must precede the death check: OnDeath calls ShowHUD_GainScore, which places the
            // counter above the current target and reads that target's Score.
            window.CurrenTarget = this;
        }
        if (_health is { CurrentHealth: <= 0 })
        {
            OnDeath();
        }
    }

    /// <summary>
    /// Destruction comes last because the drop is placed from this enemy's position and the gain
    /// counter reads its position and score.
    /// </summary>
    public void OnDeath()
    {
        EngineLog.Debug("OnDeath");
        GmNetDataCenter.Score += Score;
        SpawnDropItem();
        GmWindow_MainGame.Instance?.ShowHUD_GainScore(true);
        SceneObject.Destroy(SceneObject);
    }

    public void PlayEnglishSound()
    {
        _meaningDelay = GmWordVoice.DelayAfter(GmWordVoice.Speak(Setting.DropItem));
        EngineLog.Debug("영단어 사운드 재생");
    }

    public IEnumerator PlayKoreanSound()
    {
        yield return Wait.Seconds(_meaningDelay);
        GmWordVoice.Speak(Setting.KoreanWordSound);
        EngineLog.Debug("뜻 사운드 재생");
    }

    public void PlayHitSound()
    {
        if (!string.IsNullOrEmpty(Setting.HitSound))
        {
            VSoundManager.Instance?.PlayEffect(Setting.HitSound, 1f, 0);
        }
    }

    public void SpawnHitHudText()
    {
        makeAlphabet();
        // The queue is empty when no text could be made yet, for instance without a template; then
        // there is nothing to animate.
        if (_alphabetFX.Count >= 1)
        {
            StartRoutine(sizeupAlphabet(10f));
            StartRoutine(moveAlphabet(1f));
            StartRoutine(fadeAlphabet(0f));
        }
    }

    public void makeAlphabet()
    {
        var level = GmStageGameLevel.Instance;
        var made = level?.InstantiateTemplate(HitHudTextPath, Transform.Position + new Vector3(0f, 3f, 0f), Quaternion.Identity, null);
        if (level is null || made is null)
        {
            ReportOnce(HitHudTextPath, "[GmStageActor] No word text template at '{0}'; hits show no word.");
            return;
        }
        if (made.GetComponentInChildren<WorldText>(includeInactive: true) is { } text)
        {
            text.Text = Setting.DropItem ?? "";
        }
        _alphabetFX.Enqueue(made);
        level.StageObj.Add(made);
    }

    /// <summary>
    /// Multiplies a new text's size by the given factor over one second. With 10, a text at world
    /// scale 0.05 grows to 0.5; on the next hit 0.5 is no longer below 0.2, so it is left alone
    /// instead of growing to 5.
    /// </summary>
    public IEnumerator sizeupAlphabet(float scale)
    {
        foreach (var text in _alphabetFX)
        {
            if (!text)
            {
                continue;
            }
            var world = text.Transform.LossyScale;
            // Texts of earlier hits have grown already.
            if (world.x < 0.2f)
            {
                text.Transform.TweenLocalScaleX(world.x * scale, 1f).SetEase(Ease.OutElastic);
                text.Transform.TweenLocalScaleY(world.y * scale, 1f).SetEase(Ease.OutElastic);
            }
        }
        yield return null;
    }

    public IEnumerator moveAlphabet(float value)
    {
        // No size or alpha test here, so older living texts rise again with each hit, each from
        // its present height.
        foreach (var text in _alphabetFX)
        {
            if (text)
            {
                text.Transform.TweenPositionY(text.Transform.Position.y + value, 1f);
            }
        }
        yield return Wait.Seconds(2f);
    }

    public IEnumerator fadeAlphabet(float value)
    {
        foreach (var text in _alphabetFX)
        {
            // An alpha below 1 means the fade has already begun; such a text is left to finish it,
            // not started over.
            if (!text || text.GetComponentInChildren<WorldText>(includeInactive: true) is not { } label || label.Alpha < 1f)
            {
                continue;
            }
            label.TweenAlpha(value, 1f).SetEase(Ease.InQuint);
            text.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.TweenAlpha(value, 1f).SetEase(Ease.InQuint);
        }
        yield return null;
    }

    public void SpawnDropItem()
    {
        if (string.IsNullOrEmpty(Setting.DropItem))
        {
            return;
        }
        var level = GmStageGameLevel.Instance;
        var made = level?.InstantiateTemplate(_itemPath, Transform.Position + new Vector3(0f, 1f, 0f), Quaternion.Identity, null);
        if (level is null || made is null)
        {
            ReportOnce(_itemPath, "[GmStageActor] No item template at '{0}'; defeated enemies drop nothing.");
            return;
        }
        // Needs both the GmStageItem and its ItemText. Without either, the item still drops, but
        // unlabelled, and the problem is reported.
        if (made.GetComponent<GmStageItem>() is { Setting.ItemText: { } label })
        {
            label.Text = Setting.DropItem;
        }
        else
        {
            // The "#text" suffix keeps this problem's key apart from the missing template's, so
            // reporting one does not silence the other.
            ReportOnce(_itemPath + "#text", "[GmStageActor] The item template '{0}' has no GmStageItem with an item text; its pickups count for no word.");
        }
        level.StageObj.Add(made);
    }

    public void SpawnHitEffect()
    {
        if (GmStageGameLevel.Instance is { } level && !string.IsNullOrEmpty(Setting.HitEffect))
        {
            level.InstantiateTemplate(Setting.HitEffect, Transform.Position, Quaternion.Identity, null);
        }
    }

    /// <summary>
    /// The key is cut at its first '#' to fill {0}: "04. Item/Item#text" is remembered whole but
    /// printed as "04. Item/Item". The set is static, so one report covers all enemies.
    /// </summary>
    private static void ReportOnce(string what, string format)
    {
        if (s_reported.Add(what))
        {
            VLogger.WriteError(format, what.Split('#')[0]);
        }
    }

    /// <summary>Forgets which problems were told; for tests.</summary>
    internal static void ResetForTests() => s_reported.Clear();
}
