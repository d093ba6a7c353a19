namespace Septet.Platform;

/// <summary>
/// The embedded review service: launching opens an in-game rating dialog that the shell draws while
/// <see cref="IsDialogOpen"/> is true and closes with <see cref="Complete"/>. Tests preset the outcome.
/// </summary>
public sealed class InGameReviewService : IReviewService
{
    private Action<bool>? _pending;

    /// <summary>When true the request step fails (as when the store service is unavailable).</summary>
    public bool RequestFails { get; set; }

    /// <summary>When set, a launch completes at once with this outcome instead of opening the dialog.</summary>
    public bool? PresetOutcome { get; set; }

    public bool IsDialogOpen => _pending != null;

    /// <summary>Stars given in the last completed dialog (0 when dismissed or failed).</summary>
    public int LastRating { get; private set; }

    public int Requests { get; private set; }

    public void RequestReview(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Requests++;
        done(!RequestFails);
    }

    public void LaunchReview(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (_pending != null)
        {
            // A second launch while the dialog is up is an error of the caller's flow, not a new dialog.
            done(false);
            return;
        }

        if (PresetOutcome is { } outcome)
        {
            done(outcome);
            return;
        }

        _pending = done;
    }

    /// <summary>Closes the dialog. Rating or dismissing both end the flow successfully; <paramref name="failed"/> reports an error.</summary>
    public void Complete(int stars, bool failed = false)
    {
        var done = _pending;
        if (done == null)
        {
            return;
        }

        _pending = null;
        LastRating = failed ? 0 : Math.Clamp(stars, 0, 5);
        done(!failed);
    }
}
