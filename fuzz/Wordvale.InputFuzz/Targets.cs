using System.Runtime.CompilerServices;
using System.Text;
using Velnix.Wordvale;

namespace Wordvale.InputFuzz;

/// <summary>
/// The targets, each the product's own way in for its input. Every input gets a fresh folder and,
/// where the product reads through the engine, a fresh headless engine, so no input sees another's.
/// </summary>
internal static class Targets
{
    public static readonly string[] Names = ["templates", "images", "settings", "client"];

    /// <summary>Separates the files of a templates input: no template can hold the byte.</summary>
    public const byte FileSeparator = 0;

    /// <summary>The most files a templates input is cut into; the rest stays in the last.</summary>
    public const int MaxFiles = 8;

    private const long MiB = 1 << 20;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Target Get(string name) => name switch
    {
        "templates" => new Target(Templates),
        "images" => new Target(Images),
        "settings" => new Target(Settings),
        "client" => new Target(Client),
        _ => throw new ArgumentException($"no target '{name}'", nameof(name)),
    };

    private static int s_folders;
    private static bool s_quiet;

    // Called from inside each run: the engine's assembly may be instrumented, so it must not start before the fuzzer.
    private static void Quiet()
    {
        if (!s_quiet && Environment.GetEnvironmentVariable("WORDVALE_FUZZ_LOG") is null)
        {
            EngineLog.SetSinks();
            s_quiet = true;
        }
    }

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"wordvale-fuzz-{Environment.ProcessId}-{s_folders++}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The input cut at each 0 byte into t0.template, t1.template, …, which nest each other by name;
    /// t0 is loaded and, when the loader takes it, instantiated. A template error is the refusal.
    /// What a template may cost grows with its file and with what it was counted to expand to.
    /// </summary>
    private static long Templates(byte[] input)
    {
        Quiet();
        var folder = NewFolder();
        try
        {
            var start = 0;
            for (var i = 0; i < MaxFiles && start <= input.Length; i++)
            {
                var end = i == MaxFiles - 1 ? -1 : Array.IndexOf(input, FileSeparator, start);
                var length = (end < 0 ? input.Length : end) - start;
                File.WriteAllBytes(Path.Combine(folder, $"t{i}.template"), input.AsSpan(start, length).ToArray());
                start += length + 1;
            }
            using var host = new HeadlessHost(folder);
            host.Engine.Resources.Types.RegisterAssembly(typeof(GameEngine).Assembly);
            var size = 0;
            try
            {
                if (host.Engine.Resources.Load<Template>("t0") is { } template)
                {
                    size = template.Size;
                    template.Instantiate(host.Engine);
                    host.Step();
                }
            }
            catch (TemplateException)
            {
            }
            return 64 * MiB + 64L * input.Length + 4096L * size;
        }
        finally
        {
            Remove(folder);
        }
    }

    /// <summary>
    /// The input as i.png (with PNG's signature) or i.jpg, loaded as a texture by the engine's loader,
    /// which logs a file it cannot decode and loads it as null. Decoding may cost what the data can
    /// stand for: a deflated PNG expands about a thousandfold, into four bytes a pixel.
    /// </summary>
    private static long Images(byte[] input)
    {
        Quiet();
        var folder = NewFolder();
        try
        {
            var png = input.AsSpan().StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']);
            File.WriteAllBytes(Path.Combine(folder, png ? "i.png" : "i.jpg"), input);
            using var host = new HeadlessHost(folder);
            host.Engine.Resources.Load<Texture>("i");
            return 64 * MiB + 8192L * input.Length;
        }
        finally
        {
            Remove(folder);
        }
    }

    /// <summary>The input as settings.json, read as the hosts read it, every value asked for as each kind.</summary>
    private static long Settings(byte[] input)
    {
        Quiet();
        var folder = NewFolder();
        try
        {
            var path = Path.Combine(folder, "settings.json");
            File.WriteAllBytes(path, input);
            var settings = new Settings();
            try
            {
                settings.LoadFile(path);
            }
            catch (InvalidDataException)
            {
                return 16 * MiB + 32L * input.Length;
            }
            foreach (var key in settings.Keys)
            {
                settings.GetInt(key, 0);
                settings.GetFloat(key, 0);
                settings.GetBool(key, false);
                _ = settings.IsSecret(key);
            }
            _ = settings.Describe();
            return 16 * MiB + 32L * input.Length;
        }
        finally
        {
            Remove(folder);
        }
    }

    private static ClientState? s_client;

    /// <summary>
    /// The input's first byte picks a reply handler (login, user information, a report's answer, the
    /// star document, the due words) or the outbox's file; the rest is the reply's text or the file.
    /// Handlers take any unusable reply as one; the outbox sets bad items aside.
    /// </summary>
    private static long Client(byte[] input)
    {
        Quiet();
        s_client ??= new ClientState();
        var body = input.Length == 0 ? [] : input[1..];
        var text = Encoding.UTF8.GetString(body);
        switch (input.Length == 0 ? 0 : input[0] % 6)
        {
            case 0:
                NetworkManager.isLoginning = true;
                NetworkManager.OnLoginReply(text, isGuest: input.Length > 1 && (input[0] & 0x80) != 0, panel: null);
                break;
            case 1:
                NetworkManager.OnUserInfoReply(text);
                break;
            case 2:
                StarDataManager.HandleSendReply(text);
                break;
            case 3:
                s_client.Stars!.ApplyFetched(text);
                break;
            case 4:
                WordReview.OnDueReply(text);
                break;
            default:
                s_client.ReadOutbox(body);
                break;
        }
        s_client.Reset();
        return 16 * MiB + 32L * input.Length;
    }

    /// <summary>The client's pieces in one headless engine, kept for the process; statics reset after each input.</summary>
    private sealed class ClientState
    {
        private readonly HeadlessHost _host = new();
        private readonly string _folder = NewFolder();

        public ClientState()
        {
            Reset();
            Stars = new SceneObject("Stars").AddComponent<StarDataManager>();
        }

        public StarDataManager? Stars { get; }

        public void ReadOutbox(byte[] file)
        {
            var path = Path.Combine(_folder, "outbox.json");
            File.WriteAllBytes(path, file);
            _ = new NetworkOutbox(path, () => "http://127.0.0.1:9/", (_, _) => { });
            foreach (var aside in Directory.GetFiles(_folder))
            {
                File.Delete(aside);
            }
        }

        public void Reset()
        {
            NetworkManager.ResetForTests();
            NetworkManager.OutboxFolder = _folder;
            Stars?.ForgetStars();
            GmNetDataCenter.ResetForTests();
            WordReview.ResetForTests();
        }
    }
}
