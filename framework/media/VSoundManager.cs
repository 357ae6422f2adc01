
namespace Velnix;

/// <summary>
/// Plays the game's music (one track, with an optional cross-fade), up to three ambient sounds
/// (two looping, one repeated on a timer) and overlapping sound effects, on six channels of its
/// own object, and spoken words on a seventh. Every play first asks the master switch
/// <see cref="VEngineBase.Sound"/>. The music and ambient channels are of the mixer's music
/// category and the speech channel of its speech category, so the engine's mixer lowers the
/// music while a word is spoken and can give each its own volume.
/// </summary>
[ExecutionOrder(VExecutionOrder.SoundManager)]
public class VSoundManager : Behaviour
{
    public static VSoundManager? Instance;

    public static string _folder = "Sound/";

    /// <summary>Folder of effect clips in the asset manager's default source.</summary>
    public static string EffectBasePath = ".";

    /// <summary>
    /// Asked first for an effect by its name; a clip it gives plays instead of the one in the
    /// effect folders (a teacher's own pronunciation of a word). Null: only the folders.
    /// </summary>
    public static Func<string, AudioClip?>? EffectOverride;

    private const float FadeSpeed = 0.5f;

    private string _basePath = "Etc/";
    private readonly Dictionary<string, AudioClip> _bgms = new(StringComparer.Ordinal);
    // An entry without a clip is a name whose asynchronous load found nothing: it stays silent.
    private readonly Dictionary<string, AudioClip?> _effectSounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _envBgms = new(StringComparer.Ordinal);
    private AudioChannel _bgmAudio = null!;
    private AudioChannel _bgmAudio2 = null!;
    private AudioChannel _envAudio = null!;
    private AudioChannel _envAudio2 = null!;
    private AudioChannel _envAudio3 = null!;
    private AudioChannel _effectAudio = null!;
    private AudioChannel _speechAudio = null!;
    private bool _fadeInOutBGM;
    private float _fadeInOutVolume;
    private float _envSoundTime;
    private float _envSoundPlayTime;
    private string? _envSoundName;
    private float _volume_ = 1f;
    private string _prevBgmName = "";

    public float _volume
    {
        get => _volume_;
        set
        {
            _volume_ = value;
            _bgmAudio.Volume = value;
            _envAudio.Volume = value;
            _envAudio2.Volume = value;
            _envAudio3.Volume = value;
            _effectAudio.Volume = value;
            _speechAudio.Volume = value;
        }
    }

    internal AudioChannel BgmChannel => _bgmAudio;

    internal AudioChannel OutgoingBgmChannel => _bgmAudio2;

    internal AudioChannel EffectChannel => _effectAudio;

    internal AudioChannel SpeechChannel => _speechAudio;

    internal AudioChannel RepeatingEnvChannel => _envAudio3;

    internal bool IsFading => _fadeInOutBGM;

    internal string PrevBgmName => _prevBgmName;

    internal bool HasEffectEntry(string name) => _effectSounds.ContainsKey(name);

    protected override void OnCreate()
    {
        Instance = this;
        _bgmAudio = SceneObject.AddComponent<AudioChannel>();
        _envAudio = SceneObject.AddComponent<AudioChannel>();
        _envAudio2 = SceneObject.AddComponent<AudioChannel>();
        _envAudio3 = SceneObject.AddComponent<AudioChannel>();
        _bgmAudio2 = SceneObject.AddComponent<AudioChannel>();
        _effectAudio = SceneObject.AddComponent<AudioChannel>();
        _speechAudio = SceneObject.AddComponent<AudioChannel>();
        _bgmAudio.Category = AudioCategory.Music;
        _bgmAudio2.Category = AudioCategory.Music;
        _envAudio.Category = AudioCategory.Music;
        _envAudio2.Category = AudioCategory.Music;
        _envAudio3.Category = AudioCategory.Music;
        _speechAudio.Category = AudioCategory.Speech;
        LoadBGM("MainBGM");
        LoadBGM("BattleBGM");
        PlayBGM("MainBGM", true, false);
    }

    protected override void OnUpdate()
    {
        if (_fadeInOutBGM)
        {
            var dt = Time.DeltaTime;
            _bgmAudio.Volume = MathF.Min(_bgmAudio.Volume + dt * FadeSpeed, 1f);
            _bgmAudio2.Volume = MathF.Max(_bgmAudio2.Volume - dt * FadeSpeed, 0f);
            if (_bgmAudio.Volume >= _fadeInOutVolume)
            {
                _fadeInOutBGM = false;
                _bgmAudio2.Stop();
            }
        }
        if (_envSoundName is not null && Time.Time - _envSoundPlayTime > _envSoundTime)
        {
            PlayEnvBGM3(_envSoundName, _envSoundTime, 1f);
        }
    }

    public bool LoadBGM(string name)
    {
        var clip = LoadClip(_folder + "BGM/" + name);
        if (clip is null)
        {
            return false;
        }
        _bgms[name] = clip;
        return true;
    }

    public void PlayBGM(string name, bool loop = true, bool fadeInOut = false)
    {
        if (!VEngineBase.Sound)
        {
            return;
        }
        if (!_bgms.ContainsKey(name) && !LoadBGM(name))
        {
            return;
        }
        if (name == _prevBgmName)
        {
            return;
        }
        _prevBgmName = name;
        if (_bgmAudio.Clip is not null && fadeInOut)
        {
            _bgmAudio2.Clip = _bgmAudio.Clip;
            _bgmAudio2.Volume = _bgmAudio.Volume;
            _bgmAudio2.PlaybackPosition = _bgmAudio.PlaybackPosition;
            _bgmAudio2.Play();
        }
        _bgmAudio.Stop();
        _bgmAudio.Clip = _bgms[name];
        _bgmAudio.Loop = loop;
        _bgmAudio.Volume = 0.1f;
        if (!fadeInOut)
        {
            _bgmAudio.Volume = _volume_;
        }
        _bgmAudio.Play();
        _fadeInOutBGM = fadeInOut;
        _fadeInOutVolume = _volume_;
    }

    public void SetBGMPitch(float pitch) => _bgmAudio.Pitch = pitch;

    public void StopBGM()
    {
        EngineLog.Debug("StopBGM");
        _bgmAudio.Stop();
        _prevBgmName = "";
    }

    public AudioClip? PlayEnvBGM(string name, float volumeScale = 1f) => PlayLoopingEnv(_envAudio, name, volumeScale);

    public AudioClip? PlayEnvBGM2(string name, float volumeScale = 1f) => PlayLoopingEnv(_envAudio2, name, volumeScale);

    public AudioClip? PlayEnvBGM3(string name, float time, float volumeScale = 1f)
    {
        if (!VEngineBase.Sound)
        {
            return null;
        }
        var clip = getEnvSound(name);
        if (clip is null)
        {
            return null;
        }
        _envAudio3.Stop();
        _envAudio3.Clip = clip;
        _envAudio3.Loop = false;
        _envAudio3.Volume = _volume_ * volumeScale;
        _envAudio3.Play();
        _envSoundName = name;
        _envSoundTime = time;
        _envSoundPlayTime = (float)Time.Time;
        return clip;
    }

    public AudioClip? getEnvSound(string name)
    {
        if (_envBgms.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var clip = LoadClip(_folder + "Env/" + name);
        if (clip is null)
        {
            return null;
        }
        EngineLog.Debug("Load EnvSound:" + name);
        _envBgms[name] = clip;
        return clip;
    }

    public void StopEnvBGM()
    {
        _envAudio.Stop();
        _envAudio2.Stop();
        _envAudio3.Stop();
        _envSoundName = null;
    }

    public AudioClip? PlayEffectSync(string name, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound)
        {
            return null;
        }
        var clip = getEffectSound(name);
        if (clip is null)
        {
            return null;
        }
        StartEffect(_effectAudio, clip, volumeScale, iLoopNum);
        return clip;
    }

    /// <summary>
    /// Speaks a word: the effect clip of <paramref name="name"/> (loaded as
    /// <see cref="PlayEffectSync"/> loads it) started at once on the speech channel. Returns the
    /// clip, or null when there is none or sound is off.
    /// </summary>
    public AudioClip? PlaySpeechSync(string name, float volumeScale = 1f)
    {
        if (!VEngineBase.Sound)
        {
            return null;
        }
        var clip = getEffectSound(name);
        if (clip is null)
        {
            return null;
        }
        StartEffect(_speechAudio, clip, volumeScale, 0);
        return clip;
    }

    public async Task<AudioClip?> PlayEffectAsync(string name, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound || string.IsNullOrEmpty(name))
        {
            return null;
        }
        var clip = await getEffectSoundAsync(name);
        if (clip is null)
        {
            return null;
        }
        StartEffect(_effectAudio, clip, volumeScale, iLoopNum);
        return clip;
    }

    public async Task<AudioClip?> PlayEffectAsync(string name, Vector3 position, float min_distance, float max_distance, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound)
        {
            return null;
        }
        var clip = await getEffectSoundAsync(name);
        if (clip is null)
        {
            return null;
        }
        if (max_distance > 0f)
        {
            _effectAudio.MinDistance = min_distance;
            _effectAudio.MaxDistance = max_distance;
            Transform.Position = position;
        }
        StartEffect(_effectAudio, clip, volumeScale, iLoopNum);
        return clip;
    }

    public void PlayEffect(string name, float volumeScale = 1f, int iLoopNum = 0) =>
        PlayEffectAsync(name, volumeScale, iLoopNum).Forget("VSoundManager.PlayEffect");

    public void PlayEffect(string name, Vector3 position, float min_distance, float max_distance, float volumeScale = 1f, int iLoopNum = 0) =>
        PlayEffectAsync(name, position, min_distance, max_distance, volumeScale, iLoopNum).Forget("VSoundManager.PlayEffect");

    public void PlayEffect(string name, Vector3 position) =>
        PlayEffectAsync(name, position, 0f, 10f, 1f, 0).Forget("VSoundManager.PlayEffect");

    public void PlayEffect(string name, Vector3 position, float volumeScale = 1f) =>
        PlayEffectAsync(name, position, 0f, 10f, volumeScale, 0).Forget("VSoundManager.PlayEffect");

    public AudioClip? getEffectSound(string name)
    {
        if (_effectSounds.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var clip = EffectOverride?.Invoke(name) ?? LoadClip(_folder + _basePath + name);
        if (clip is null)
        {
            return null;
        }
        _effectSounds[name] = clip;
        return clip;
    }

    public async Task<AudioClip?> getEffectSoundAsync(string name)
    {
        if (_effectSounds.TryGetValue(name, out var cached))
        {
            return cached;
        }
        // Reserved before the load, so a second request while it runs does not start another.
        _effectSounds[name] = null;
        var clip = EffectOverride?.Invoke(name) ?? await VAssetManager.LoadAsync<AudioClip>(string.Format("{0}/{1}", EffectBasePath, name), false);
        if (clip is not null)
        {
            _effectSounds[name] = clip;
        }
        return clip;
    }

    /// <summary>Cuts every effect that is playing, spoken words included.</summary>
    public void StopEffect()
    {
        _effectAudio.Stop();
        StopSpeech();
    }

    /// <summary>Cuts the spoken words that are sounding, leaving the other effects.</summary>
    public void StopSpeech() => _speechAudio.Stop();

    public void StopAll()
    {
        StopBGM();
        StopEnvBGM();
        StopEffect();
    }

    private AudioClip? PlayLoopingEnv(AudioChannel channel, string name, float volumeScale)
    {
        if (!VEngineBase.Sound)
        {
            return null;
        }
        var clip = getEnvSound(name);
        if (clip is null)
        {
            return null;
        }
        channel.Stop();
        channel.Clip = clip;
        channel.Loop = true;
        channel.Volume = _volume_ * volumeScale;
        channel.Play();
        return clip;
    }

    private void StartEffect(AudioChannel channel, AudioClip clip, float volumeScale, int iLoopNum)
    {
        channel.Loop = iLoopNum < 0;
        channel.Volume = _volume_ * volumeScale;
        channel.PlayOneShot(clip, _volume_ * volumeScale);
    }

    private AudioClip? LoadClip(string path) => Engine.Resources.Load<AudioClip>(path);

    /// <summary>Forgets the instance and restores the folders; for tests.</summary>
    public static void ResetForTests()
    {
        Instance = null;
        _folder = "Sound/";
        EffectBasePath = ".";
        EffectOverride = null;
    }
}
