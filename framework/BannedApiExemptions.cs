using System.Diagnostics.CodeAnalysis;

// The framework's calls that the product-wide banned-API list (BannedSymbols.txt) would refuse, each
// allowed here, by member, because the framework's design fixes the behaviour.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member",
    Target = "~M:Velnix.VUtil.WaitSync(System.IAsyncResult,System.Func{System.Boolean},System.Int32)",
    Justification = "WaitSync is the framework's blocking wait: it blocks its caller by design.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member",
    Target = "~M:Velnix.VUtil.WindowHandleByProcessID(System.IntPtr)",
    Justification = "Polls, briefly, for the window of a process just started; called off the frame.")]
