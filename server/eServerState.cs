/// <summary>Whether the school server can be asked yet.</summary>
public enum eServerState
{
    /// <summary>The configured server is asked at its address.</summary>
    Ready,

    /// <summary>The game's own server is still starting; requests wait for it.</summary>
    Connecting,

    /// <summary>The game's own server could not start; requests go to the test server and fail there.</summary>
    Failed,

    Max,
}
