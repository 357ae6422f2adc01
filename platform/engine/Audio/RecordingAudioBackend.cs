using Wordvale.Engine.Core;

namespace Wordvale.Engine.Audio;

/// <summary>
/// The headless backend for tests: plays nothing, keeps time like <see cref="SilentAudioBackend"/>
/// and records every start, stop and natural end with the voice's volume and the engine's clocks.
/// </summary>
public sealed class RecordingAudioBackend(EngineTime? clock = null) : SilentAudioBackend
{
    private readonly List<AudioRecord> _records = [];
    private double _ownTime;

    public IReadOnlyList<AudioRecord> Records => _records;

    public IEnumerable<AudioRecord> Started => _records.Where(r => r.Kind == AudioRecordKind.Started);

    /// <summary>Names of the clips started, in order.</summary>
    public IEnumerable<string> StartedClips => Started.Select(r => r.Clip.Name);

    public void Clear() => _records.Clear();

    public override void Update(double realDeltaSeconds)
    {
        _ownTime += Math.Max(0, realDeltaSeconds);
        base.Update(realDeltaSeconds);
    }

    protected override void OnStarted(in VoiceState voice) => Add(AudioRecordKind.Started, voice);

    protected override void OnStopped(in VoiceState voice) => Add(AudioRecordKind.Stopped, voice);

    protected override void OnFinished(in VoiceState voice) => Add(AudioRecordKind.Finished, voice);

    private void Add(AudioRecordKind kind, in VoiceState voice) => _records.Add(clock is null
        ? new AudioRecord(kind, _ownTime, _ownTime, 0, voice)
        : new AudioRecord(kind, clock.Time, clock.RealTimeSinceStartup, clock.FrameCount, voice));
}
