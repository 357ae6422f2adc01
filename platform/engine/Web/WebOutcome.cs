namespace Wordvale.Engine.Web;

/// <summary>How a finished web request ended.</summary>
public enum WebOutcome
{
    /// <summary>A 2xx reply whose body was read and decoded.</summary>
    Success,

    /// <summary>No reply: the host was not found, refused, timed out, the request was aborted, or a local file could not be opened.</summary>
    ConnectionError,

    /// <summary>A reply with a status outside 2xx; its status code and body are kept.</summary>
    ProtocolError,

    /// <summary>A reply arrived but its body could not be read to the end or decoded as text.</summary>
    DataProcessingError,
}
