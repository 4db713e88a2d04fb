using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Services;

/// <summary>The outcome of a review step.</summary>
public enum ReviewErrorCode { NoError = 0, ErrorRequestingFlow = 1, ErrorLaunchingFlow = 2, StoreNotFound = 3 }

/// <summary>The token a review request yields, needed to launch the dialog.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(long id) => Id = id;

    /// <summary>A token made by a service other than the local one (fakes in tests).</summary>
    public static ReviewInfo Create() => new(0);

    internal long Id { get; }
}

/// <summary>
/// A review step the caller waits on (a sequence can <c>Wait.For</c> it). The service completes
/// it on the main thread, in a frame after the one that started it.
/// </summary>
public class ReviewOperation : IPendingOperation
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    /// <summary>Called by the service (on the main thread) when the step has ended.</summary>
    public void Complete(ReviewErrorCode error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}

/// <summary>A review request: on success it carries the token for the launch.</summary>
public sealed class ReviewRequestOperation : ReviewOperation
{
    public ReviewInfo? Result { get; private set; }

    public void Complete(ReviewErrorCode error, ReviewInfo? result)
    {
        if (IsDone) return;
        Result = error == ReviewErrorCode.NoError ? result : null;
        Complete(error);
    }
}

/// <summary>A client of the store's in-app review service.</summary>
public interface IReviewClient
{
    /// <summary>Starts asking the store for a review flow.</summary>
    ReviewRequestOperation RequestReviewFlow();

    /// <summary>Starts showing the review dialog for a token; whether it appears is the store's decision.</summary>
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The store's in-app review service.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();
}
