using Wordvale.Protocol;

namespace Wordvale.SchoolServer.Api;

/// <summary>
/// How an attempt ended, from the fields a stage report carries after "uuid". An older game sends
/// none of them: its attempts have no result and are never clears.
/// </summary>
internal sealed record AttemptOutcome(int? Result, int? PlaySeconds, int? Score, string? AttemptId)
{
    public static AttemptOutcome Read(Form form) => new(
        form.OptionalInteger(ProgressFields.Result, AttemptResult.Failed, AttemptResult.Cleared),
        form.OptionalInteger(ProgressFields.PlaySeconds, 0, ReportLimits.MaxPlaySeconds),
        form.OptionalInteger(ProgressFields.Score, 0, ReportLimits.MaxScore),
        ReadAttemptId(form));

    /// <summary>The attempt's id, or none when the form has no such field.</summary>
    public static string? ReadAttemptId(Form form)
    {
        var id = form.Text(ProgressFields.AttemptId);
        if (id is not null && !AttemptIds.IsValid(id))
        {
            throw new BadRequestException($"The field \"{ProgressFields.AttemptId}\" must be {AttemptIds.MinLength} to {AttemptIds.MaxLength} lower-case hexadecimal digits.");
        }

        return id;
    }

    /// <summary>Stars by the game's rule: only a clear whose time is known earns any.</summary>
    public int Stars => Result == AttemptResult.Cleared && PlaySeconds is { } seconds ? StarRule.ForClear(seconds) : 0;
}
