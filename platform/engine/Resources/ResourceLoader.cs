using Wordvale.Engine.Application;
using Wordvale.Engine.Core;
using Wordvale.Engine.Log;
using Wordvale.Engine.Json;

namespace Wordvale.Engine.Resources;

/// <summary>
/// Loads assets from the content root by path: relative, with '/', without extension and
/// case-sensitive on every system ("Sound/BGM/MainBGM", "01. Gui/atlas#star" for a sheet's sprite).
/// A missing resource gives null; a path that could reach outside the root is refused with a
/// warning; a file that cannot be decoded is logged as an error naming it and gives null.
/// Templates are strict: their errors throw <see cref="TemplateException"/>. Loaded files are
/// cached until <see cref="UnloadUnused"/>. Main thread only, except for the decoding done by
/// <see cref="LoadAsync{T}"/> on a worker.
/// </summary>
public sealed class ResourceLoader
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    private readonly ResourceKind[] _kinds;

    // Found files by requested path and type, so loading a cached asset again touches no disk.
    private readonly Dictionary<(string Path, Type Type), ResourceFile> _located = [];

    private string? _contentRoot;

    /// <summary>
    /// A loader reading <paramref name="contentRoot"/>, or without one the content root of the
    /// <see cref="ApplicationInfo"/> the host registers on the engine (looked up until it appears,
    /// so start-up code may register component types before the host names its folders).
    /// </summary>
    /// <remarks><paramref name="kinds"/> are the file kinds it reads, in the order that settles which file a path names.</remarks>
    internal ResourceLoader(GameEngine engine, ResourceKind[] kinds, string? contentRoot = null)
    {
        _engine = engine;
        _kinds = kinds;
        _contentRoot = contentRoot is null ? null : Path.GetFullPath(contentRoot);
    }

    /// <summary>
    /// A loader of the same kinds of file for another folder (a player's own clips, say), with the
    /// same rules as the content root: paths are checked, links that lead out of the folder are
    /// refused and a file that cannot be decoded is an error line naming it that loads as null.
    /// </summary>
    public ResourceLoader ForFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        return new ResourceLoader(_engine, _kinds, root);
    }

    /// <summary>The folder resources are read from; null while the host has named none (every load is then missing).</summary>
    public string? ContentRoot => _contentRoot ??= _engine.Services.Get<ApplicationInfo>()?.ContentRoot;

    /// <summary>The loader's own instance of a kind of file.</summary>
    internal T Kind<T>() where T : ResourceKind =>
        _kinds.OfType<T>().FirstOrDefault() ?? throw new InvalidOperationException($"This loader reads no {typeof(T).Name}.");

    // The hand-overs of finished worker reads to the main thread, so a waiter knows when they are posted.
    private readonly List<Task> _handoffs = [];

    /// <summary>
    /// Completes when every worker read started so far has finished and handed its result to the
    /// main thread (the next frame completes the load); lets tests step frames deterministically.
    /// </summary>
    internal Task PendingReads => Task.WhenAll(_handoffs.ToArray())
        .ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>How many files are held (strongly or until released).</summary>
    public int CachedCount => _slots.Count(s => s.Value.Peek() is not null);

    public Asset? Load(string path) => Load<Asset>(path);

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null.</summary>
    public T? Load<T>(string path) where T : Asset
    {
        var file = Locate(path, typeof(T), out var parsed);
        return file is null ? null : LoadFile(file)?.Get<T>(parsed.Part);
    }

    /// <summary>Loads an asset of a type known only at run time (templates' field types).</summary>
    public Asset? Load(string path, Type type)
    {
        var file = Locate(path, type, out var parsed);
        return file is null ? null : LoadFile(file)?.Get(type, parsed.Part);
    }

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> in a file (a sheet gives its sprites) or, for a
    /// folder, in all its files and subfolders, in ordinal order of their paths.
    /// </summary>
    public IReadOnlyList<T> LoadAll<T>(string path) where T : Asset
    {
        var results = new List<T>();
        if (Locate(path, typeof(T), out _, warn: false) is { } single)
        {
            LoadFile(single)?.AddAll(results);
            return results;
        }
        if (!ResourcePath.TryParse(path, folder: true, out var parsed, out var refusal))
        {
            Refuse(path, refusal);
            return results;
        }
        if (ContentRoot is not { } root)
        {
            return results;
        }
        foreach (var file in ContentFiles.Under(root, parsed, typeof(T), _kinds))
        {
            LoadFile(file)?.AddAll(results);
        }
        return results;
    }

    /// <summary>
    /// Every file under the content root by its content name ("Gui/atlas.png"), files of a folder
    /// before its subfolders; links count as they do for loading, so the walk always ends.
    /// </summary>
    public IEnumerable<string> ListContentFiles() => ContentRoot is { } root ? ContentFiles.All(root) : [];

    public Task<Asset?> LoadAsync(string path) => LoadAsync<Asset>(path);

    /// <summary>
    /// Loads with the file work on a worker thread; the task completes on the main thread during a
    /// frame's async phase (at once when the asset is cached or missing). Template errors fail the task.
    /// </summary>
    public Task<T?> LoadAsync<T>(string path) where T : Asset
    {
        var file = Locate(path, typeof(T), out var parsed);
        if (file is null)
        {
            return Task.FromResult<T?>(null);
        }
        var slot = SlotFor(file);
        if (slot.Get() is { } cached)
        {
            return Task.FromResult(cached.Get<T>(parsed.Part));
        }
        if (slot.Failed)
        {
            return Task.FromResult<T?>(null);
        }
        slot.Reading ??= Task.Run(() => file.Kind.Read(file));
        var done = new TaskCompletionSource<T?>();
        _handoffs.RemoveAll(static t => t.IsCompleted);
        _handoffs.Add(slot.Reading.ContinueWith(
            read => _engine.RunOnMainThread(() =>
            {
                try
                {
                    done.SetResult(CompleteRead(file, slot, read)?.Get<T>(parsed.Part));
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default));
        return done.Task;
    }

    /// <summary>
    /// Lets go of every cached file. One still used somewhere (a sprite on a renderer, a clip in a
    /// list) stays reachable and is handed out again by the next load, so no second copy appears;
    /// the rest is left to the garbage collector and read afresh when next asked for.
    /// Returns how many files were released.
    /// </summary>
    public int UnloadUnused()
    {
        var released = 0;
        _located.Clear();
        foreach (var kind in _kinds)
        {
            kind.Forget();
        }
        foreach (var (key, slot) in _slots.ToArray())
        {
            if (slot.Reading is not null)
            {
                continue;
            }
            if (slot.Failed)
            {
                // A broken file may have been fixed since; it is read again when next asked for.
                _slots.Remove(key);
            }
            else if (slot.Strong is { } strong)
            {
                slot.Weak = new WeakReference<LoadedFile>(strong);
                slot.Strong = null;
                released++;
            }
            else if (slot.Peek() is null)
            {
                _slots.Remove(key);
            }
        }
        return released;
    }

    private LoadedFile? LoadFile(ResourceFile file)
    {
        var slot = SlotFor(file);
        if (slot.Get() is { } cached)
        {
            return cached;
        }
        if (slot.Failed)
        {
            return null;
        }
        object read;
        try
        {
            read = file.Kind.Read(file);
        }
        catch (Exception e) when (IsContentError(file, e))
        {
            Fail(file, slot, e);
            return null;
        }
        return Finish(file, slot, read);
    }

    private LoadedFile? CompleteRead(ResourceFile file, Slot slot, Task<object> read)
    {
        slot.Reading = null;
        if (slot.Get() is { } cached)
        {
            return cached;
        }
        if (slot.Failed)
        {
            return null;
        }
        if (read.Exception?.InnerException is { } e)
        {
            if (!IsContentError(file, e))
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
            }
            Fail(file, slot, e);
            return null;
        }
        return Finish(file, slot, read.Result);
    }

    private LoadedFile? Finish(ResourceFile file, Slot slot, object read)
    {
        var loaded = file.Kind.Finish(read, file, this);
        slot.Strong = loaded;
        slot.Weak = null;
        return loaded;
    }

    // Strict kinds pass their own errors on; anything wrong with a file's bytes is logged and the load gives null.
    private static bool IsContentError(ResourceFile file, Exception e) =>
        !(file.Kind.IsStrict && e is TemplateException) && e is IOException or InvalidDataException or UnauthorizedAccessException or TemplateException;

    private static void Fail(ResourceFile file, Slot slot, Exception e)
    {
        slot.Failed = true;
        EngineLog.Error(e is TemplateException ? e.Message : $"{file.FileName}: cannot be loaded: {e.Message}", e);
    }

    private Slot SlotFor(ResourceFile file)
    {
        if (!_slots.TryGetValue(file.FileName, out var slot))
        {
            slot = new Slot();
            _slots.Add(file.FileName, slot);
        }
        return slot;
    }

    /// <summary>Whether a file for <paramref name="path"/> of that kind exists, whether or not it can be read.</summary>
    internal bool HasFile(string path, Type type) => Locate(path, type, out _, warn: false) is not null;

    /// <summary>The file for <paramref name="path"/> whose kind yields <paramref name="type"/>, or null.</summary>
    private ResourceFile? Locate(string path, Type type, out ResourcePath parsed, bool warn = true)
    {
        if (path is not null && _located.TryGetValue((path, type), out var known))
        {
            var hash = path.IndexOf('#');
            parsed = new ResourcePath([], known.Stem, hash < 0 ? null : path[(hash + 1)..]);
            return known;
        }
        if (!ResourcePath.TryParse(path, folder: false, out parsed, out var refusal))
        {
            if (warn)
            {
                Refuse(path, refusal);
            }
            return null;
        }
        var found = ContentRoot is { } root ? ContentFiles.Find(root, parsed, type, _kinds) : null;
        if (found is not null)
        {
            _located[(path!, type)] = found;
        }
        return found;
    }

    private static void Refuse(string? path, string? refusal)
    {
        if (refusal is not null)
        {
            EngineLog.Warning($"Resource path '{path}' refused: {refusal}.");
        }
    }

    private sealed class Slot
    {
        public LoadedFile? Strong;
        public WeakReference<LoadedFile>? Weak;
        public Task<object>? Reading;
        public bool Failed;

        public LoadedFile? Get()
        {
            if (Strong is null && Weak is not null && Weak.TryGetTarget(out var revived))
            {
                Strong = revived;
                Weak = null;
            }
            return Strong;
        }

        public LoadedFile? Peek() => Strong ?? (Weak is not null && Weak.TryGetTarget(out var f) ? f : null);
    }
}
