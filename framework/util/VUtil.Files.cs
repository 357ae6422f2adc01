using System.Text;

namespace Velnix;

public static partial class VUtil
{
    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Creates or replaces the file with the text (UTF-8, no byte-order mark).</summary>
    public static void WriteAllText(string filename, string text) => File.WriteAllText(filename, text, s_utf8NoBom);

    public static string ReadAllText(string filename) => File.ReadAllText(filename, Encoding.UTF8);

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
