namespace Furrowfield;

/// <summary>The native review request: nothing on this platform.</summary>
public class NativeReviewRequest
{
    public void RequestReview() { }
}
