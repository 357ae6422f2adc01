using Wordvale.Engine.Core;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Rendering;

/// <summary>A named run of frames from a sprite sheet, shown at <see cref="FrameRate"/> frames a second.</summary>
public sealed class SpriteClip
{
    public SpriteClip()
    {
    }

    public SpriteClip(string name, Sprite[] frames, float frameRate = 12f, bool loop = true)
    {
        Name = name;
        Frames = frames;
        FrameRate = frameRate;
        Loop = loop;
    }

    public string Name { get; set; } = "";

    public Sprite[] Frames { get; set; } = [];

    public float FrameRate { get; set; } = 12f;

    public bool Loop { get; set; } = true;

    /// <summary>Moments of the clip (a footstep, the frame an attack lands), each fired when playback enters its frame.</summary>
    public List<SpriteClipEvent> Events { get; set; } = [];

    /// <summary>Seconds for one pass through the frames.</summary>
    public float Length => Frames.Length == 0 || FrameRate <= 0f ? 0f : Frames.Length / FrameRate;
}

/// <summary>
/// An event of a clip, fired when frame <see cref="Frame"/> starts showing: a non-empty
/// <see cref="Name"/> goes to the animator's listeners, and <see cref="Call"/>, when set, calls a
/// method of a behaviour (wired in templates like a button's click).
/// </summary>
public sealed class SpriteClipEvent
{
    public int Frame { get; set; }

    public string Name { get; set; } = "";

    public MethodBinding? Call { get; set; }
}
