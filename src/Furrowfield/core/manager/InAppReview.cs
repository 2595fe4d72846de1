namespace Furrowfield;

/// <summary>
/// The store's in-app review flow. The desktop has no store, so a request ends at once with
/// <see cref="ReviewErrorCode.PlayStoreNotFound"/> and the game opens the store page instead.
/// </summary>
public class InAppReview
{
    public virtual ReviewOperation RequestReviewFlow() => ReviewOperation.Finished(ReviewErrorCode.PlayStoreNotFound);

    public virtual ReviewOperation LaunchReviewFlow(ReviewOperation request) => ReviewOperation.Finished(ReviewErrorCode.NoError);
}
