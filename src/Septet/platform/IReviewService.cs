namespace Septet.Platform;

/// <summary>
/// The in-app review service, in two steps as the store's flow has them: request the flow, then launch
/// it. Each step reports success or failure through its callback on the main thread.
/// </summary>
public interface IReviewService
{
    void RequestReview(Action<bool> done);

    void LaunchReview(Action<bool> done);
}
