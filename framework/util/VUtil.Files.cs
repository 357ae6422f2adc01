namespace Velnix;

public static partial class VUtil
{
    /// <summary>Creates or replaces the file with the text (UTF-8, no byte-order mark).</summary>
    public static void WriteAllText(string filename, string text) => VFile.WriteAllText(filename, text);

    public static string ReadAllText(string filename) => VFile.ReadAllText(filename);

    /// <summary>Blocks the calling thread until <paramref name="op"/> is done or <paramref name="Pred"/> holds, testing every <paramref name="sleepTimeout"/> ms.</summary>
    public static void WaitSync(IAsyncResult op, Func<bool>? Pred = null, int sleepTimeout = 50)
    {
        ArgumentNullException.ThrowIfNull(op);
        while (!op.IsCompleted && (Pred == null || !Pred()))
        {
            Thread.Sleep(sleepTimeout);
        }
    }
}
