namespace Wordvale.Engine.Resources;

/// <summary>
/// A texture cut into named sprites. Every PNG loads as one: without a sheet description it holds
/// one sprite covering the whole image.
/// </summary>
public sealed class SpriteSheet : Asset
{
    private readonly Sprite[] _sprites;

    public SpriteSheet(Texture texture, IEnumerable<Sprite> sprites)
    {
        Texture = texture;
        _sprites = [.. sprites];
        if (_sprites.Length == 0)
        {
            throw new ArgumentException("A sheet has at least one sprite.", nameof(sprites));
        }
    }

    public Texture Texture { get; }

    /// <summary>The sprites in the order the description lists them.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>The sprite with this name, or null.</summary>
    public Sprite? Get(string name)
    {
        foreach (var s in _sprites)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }
}
