using Ravavad.Platform.Services;

namespace Ravavad.Services;

/// <summary>
/// Asks the store's review service for its rating dialog one second (of game time) after the
/// scene opens: a request, then a launch with the request's token. Whether a dialog appears is
/// the service's decision; every failure ends the attempt silently.
/// </summary>
#pragma warning disable CS8981 // the behaviour keeps its name in the scenes
public sealed class appreview : Behaviour
#pragma warning restore CS8981
{
    [NotCopied] public IReviewClient? _reviewManager;
    [NotCopied] public ReviewInfo? _playReviewInfo;

    protected override void OnFirstFrame()
    {
        _reviewManager = PlayerServices.Of(Game!).Review.CreateClient();
        StartSequence(RequestReview());
    }

    IEnumerator<Wait> RequestReview()
    {
        yield return Wait.Seconds(1f);
        var request = _reviewManager!.RequestReviewFlow();
        yield return Wait.For(request);
        if (request.Error != ReviewErrorCode.NoError) yield break;
        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo!);
        yield return Wait.For(launch);
        _playReviewInfo = null;
        _ = launch.Error; // read, not acted on
    }
}
