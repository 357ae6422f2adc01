using Wordvale.Engine;

namespace Velnix;

public static class ExtensionMethods
{
    /// <summary>Makes an engine web request awaitable; awaiting it sends it.</summary>
    public static EngineWebRequestAwaiter GetAwaiter(this WebRequest asyncOp) => new(asyncOp);
}
