/*
 * Checks that `appreview` waits one second of game time, requests a review token, launches the
 * dialog with it and drops the token once the launch ends. OpenScene puts the behaviour in a new
 * scene, and stepping the host then moves both the game clock and the queue that delivers the fake
 * service's answers. Setting LaunchResult to null leaves the launch pending, so a test can look at
 * the held token and then complete the launch by hand.
 */
using Ravavad.Platform.Services;
using Ravavad.Services;

namespace Ravavad.Tests.Services;

[Collection(ProcessWideServices.Name)]
public sealed class AppReviewTests : IDisposable
{
    readonly FakeServices f = new();

    public void Dispose() => f.Dispose();

    appreview OpenScene()
    {
        appreview review = null!;
        f.Host.Load(s => review = s.CreateEntity("Player Services").Add(new appreview()));
        f.Mark();
        return review;
    }

    [Fact]
    public void OneSecondOfGameTimeAfterTheSceneOpensTheRequestIsMadeThenTheLaunchWithItsToken()
    {
        f.Review.LaunchResult = null;    // the dialog stays up
        var review = OpenScene();
        // 0.95 s is just short of the wait; the next 0.1 s brings it to 1.05 s, just past it.
        f.Host.StepSeconds(0.95f);
        Assert.Empty(f.Review.Requests);
        f.Host.StepSeconds(0.1f);
        Assert.Single(f.Review.Requests);
        f.Host.Step(2);
        var (info, launch) = Assert.Single(f.Review.Launches);
        Assert.Same(f.Review.Requests[0].Result, info);
        Assert.Same(info, review._playReviewInfo);
        launch.Complete(ReviewErrorCode.NoError);
        f.Host.Step();
        Assert.Null(review._playReviewInfo);
    }

    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow)]
    [InlineData(ReviewErrorCode.StoreNotFound)]
    public void AFailedRequestNeverLaunchesAndKeepsNoToken(ReviewErrorCode error)
    {
        // The fake hands over a ReviewInfo even with an error code, so the null token below shows
        // that the code decides.
        f.Review.RequestResult = error;
        var review = OpenScene();
        f.Host.StepSeconds(3f);
        Assert.Single(f.Review.Requests);
        Assert.Empty(f.Review.Launches);
        Assert.Null(review._playReviewInfo);
        Assert.Empty(f.Written());
    }

    [Fact]
    public void AFailedLaunchStillClearsTheToken()
    {
        f.Review.LaunchResult = null;
        var review = OpenScene();
        f.Host.StepSeconds(1.1f);
        f.Host.Step(2);
        Assert.NotNull(review._playReviewInfo);
        f.Review.Launches[0].op.Complete(ReviewErrorCode.ErrorLaunchingFlow);
        f.Host.Step();
        Assert.Null(review._playReviewInfo);
        Assert.Empty(f.Written());
    }

    [Fact]
    public void WhileTheGameIsFrozenTheRequestWaits()
    {
        OpenScene();
        // Frames still run at time scale 0, but game time stands still, so five seconds of
        // stepping use up none of the wait.
        f.Host.Loop.Time.TimeScale = 0f;
        f.Host.StepSeconds(5f);
        Assert.Empty(f.Review.Requests);
        f.Host.Loop.Time.TimeScale = 1f;
        f.Host.StepSeconds(1.1f);
        Assert.Single(f.Review.Requests);
    }

    [Fact]
    public void LoadingTheSceneAgainStartsANewRequest()
    {
        OpenScene();
        f.Host.StepSeconds(2f);
        OpenScene();
        f.Host.StepSeconds(2f);
        Assert.Equal(2, f.Review.Requests.Count);
        Assert.Equal(2, f.Review.Launches.Count);
    }
}
