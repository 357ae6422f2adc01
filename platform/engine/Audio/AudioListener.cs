using Wordvale.Engine.Core;

namespace Wordvale.Engine.Audio;

/// <summary>Where spatial channels are heard from: usually on the main camera. The most recently enabled one counts.</summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? _system;

    protected override void OnEnable()
    {
        _system = AudioSystem.Of(Engine);
        _system.Add(this);
    }

    protected override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
    }
}
