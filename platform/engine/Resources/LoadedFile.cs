namespace Wordvale.Engine.Resources;

/// <summary>What one content file loaded as: its main asset and every asset it offers (a PNG: texture, sheet, sprites).</summary>
internal sealed class LoadedFile
{
    public LoadedFile(Asset main, IReadOnlyList<Asset> parts)
    {
        Main = main;
        Parts = parts;
        foreach (var part in parts)
        {
            part.LoadedFrom = this;
        }
    }

    public LoadedFile(Asset main)
        : this(main, [main])
    {
    }

    public Asset Main { get; }

    public IReadOnlyList<Asset> Parts { get; }

    /// <summary>The main asset when it is a <typeparamref name="T"/>, else the first part that is; by name when <paramref name="part"/> is given.</summary>
    public T? Get<T>(string? part) where T : Asset => (T?)Get(typeof(T), part);

    public Asset? Get(Type type, string? part)
    {
        if (part is null && type.IsInstanceOfType(Main))
        {
            return Main;
        }
        foreach (var p in Parts)
        {
            if (type.IsInstanceOfType(p) && (part is null || p is Sprite && p.Name == part))
            {
                return p;
            }
        }
        return null;
    }

    public void AddAll<T>(List<T> results) where T : Asset
    {
        foreach (var p in Parts)
        {
            if (p is T t)
            {
                results.Add(t);
            }
        }
    }
}
