namespace Wordvale.Engine;

/// <summary>Something the resource loader produces: a text, a texture, a sprite, a clip, a template.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>The resource path it was loaded from ("Sound/BGM/MainBGM"), or empty when made in code.</summary>
    public string ResourcePath { get; set; } = "";

    public override string ToString() => $"{GetType().Name} {(ResourcePath.Length > 0 ? ResourcePath : Name)}";
}
