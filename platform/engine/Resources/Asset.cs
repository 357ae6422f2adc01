namespace Wordvale.Engine.Resources;

/// <summary>Something the resource loader produces: a text, a texture, a sprite, a clip, a template.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>The resource path it was loaded from ("Sound/BGM/MainBGM"), or empty when made in code.</summary>
    public string ResourcePath { get; set; } = "";

    /// <summary>
    /// The loaded file this asset came from. Every part of a file points back to it, so the
    /// loader's weak hold on a released file lasts exactly as long as any of its parts is used.
    /// </summary>
    internal object? LoadedFrom { get; set; }

    public override string ToString() => $"{GetType().Name} {(ResourcePath.Length > 0 ? ResourcePath : Name)}";
}
