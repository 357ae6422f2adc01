/// <summary>
/// When a failed exchange is tried again. Sign-in and user information are asked for while the
/// pupil waits, so they get a few quick tries; reports wait in the outbox and back off.
/// </summary>
public static class NetworkRetry
{
    /// <summary>Tries of a request the pupil waits for, the first included.</summary>
    public static int InteractiveTries = 3;

    /// <summary>Real seconds between those tries.</summary>
    public static float InteractivePause = 0.5f;

    public static TimeSpan InteractiveTimeout = TimeSpan.FromSeconds(3);

    public static TimeSpan BackgroundTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The first back-off of a report; each failure doubles it up to <see cref="MaxBackOff"/>.</summary>
    public static double FirstBackOff = 1.0;

    public static double MaxBackOff = 30.0;

    private static readonly Random Jitter = new();

    /// <summary>
    /// No answer, a broken body, a server failure, a timeout (408) or too many requests (429) may
    /// pass; any other refusal (4xx) will be given again, so it is not retried.
    /// </summary>
    public static bool IsRetryable(WebResult result) => result.Outcome switch
    {
        WebOutcome.Success => false,
        WebOutcome.ProtocolError => result.StatusCode is 408 or 429 or >= 500 or < 400,
        _ => true,
    };

    /// <summary>
    /// Seconds to wait after the <paramref name="failures"/>-th failure in a row: doubling, capped, and
    /// spread over its upper half so that a class of machines does not come back in step.
    /// </summary>
    public static double BackOff(int failures)
    {
        var full = Math.Min(MaxBackOff, FirstBackOff * Math.Pow(2, Math.Clamp(failures - 1, 0, 30)));
        return full * (0.5 + 0.5 * Jitter.NextDouble());
    }

    /// <summary>Restores the defaults; for tests.</summary>
    public static void ResetForTests()
    {
        InteractiveTries = 3;
        InteractivePause = 0.5f;
        InteractiveTimeout = TimeSpan.FromSeconds(3);
        BackgroundTimeout = TimeSpan.FromSeconds(10);
        FirstBackOff = 1.0;
        MaxBackOff = 30.0;
    }
}
