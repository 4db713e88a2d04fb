/*
 * Checks PlayGamesManager against a fake games service: when it signs in, whether its entity
 * outlives a scene load, and that its static calls reach the service only after a successful
 * sign-in. OpenScene loads a scene and adds a manager; the frames stepped afterwards let it sign
 * in and receive the answer. The fake then shows which screens, achievements and scores arrived.
 */
using Ravavad.Services;

namespace Ravavad.Tests.Services;

/// <summary>
/// The manager is used through static methods, and xUnit runs the classes of one collection one
/// after another, so they cannot disturb each other's state.
/// </summary>
[Collection(ProcessWideServices.Name)]
public sealed class PlayGamesManagerTests : IDisposable
{
    readonly FakeServices f = new();

    public void Dispose() => f.Dispose();

    Entity OpenScene(string name = "Menu")
    {
        Entity manager = null!;
        // The callback runs during LoadImmediately and hands out the entity. The manager is added
        // only after the load, so the next step is its first frame.
        f.Host.Scenes.SetBuildList([new SceneDefinition(name, s => manager = s.CreateEntity("Play Games")), new SceneDefinition("Other", _ => { })]);
        f.Host.Scenes.LoadImmediately(0);
        manager.Add(new PlayGamesManager());
        f.Mark();
        return manager;
    }

    static void PressEverything()
    {
        PlayGamesManager.ShowAchievements();
        PlayGamesManager.ShowLeaderboard();
        PlayGamesManager.ReportAchievement(GPGSIds.achievement_maxi_efficiency, 100.0);
        PlayGamesManager.ReportLeaderboard(1234, "board");
    }

    [Fact]
    public void SignsInOnTheFirstFrameAndOnSuccessItsEntitySurvivesLaterLoads()
    {
        var manager = OpenScene();
        Assert.Equal(0, f.Games.SignIns);
        f.Host.Step();
        Assert.Equal((1, 1), (f.Games.Activations, f.Games.SignIns));
        Assert.False(manager.SurvivesLoads);         // the answer comes in a later frame
        f.Host.Step();
        Assert.True(manager.SurvivesLoads);

        // LoadScene takes effect in the following step, unlike LoadImmediately in OpenScene.
        f.Host.Scenes.LoadScene("Other");
        f.Host.Step();
        Assert.Equal("Other", f.Host.Scenes.ActiveSceneName);
        Assert.False(manager.IsDestroyed);
        Assert.Same(f.Host.Scenes.Persistent, manager.Scene);

        PressEverything();
        Assert.Equal((1, 1), (f.Games.AchievementScreens, f.Games.LeaderboardScreens));
        Assert.Equal([(GPGSIds.achievement_maxi_efficiency, 100.0)], f.Games.ProgressReceived);
        Assert.Equal([(1234L, "board")], f.Games.ScoresReceived);
    }

    [Theory]
    [InlineData(null)]   // sign-in still pending
    [InlineData(false)]  // sign-in failed
    public void BeforeSignInOrAfterAFailedOneEveryOperationDoesNothingAndNothingIsSentLater(bool? answer)
    {
        f.Games.SignInResult = answer;
        var manager = OpenScene();
        // Three frames would be enough for an answer to arrive, so the empty lists below are not a
        // matter of timing.
        f.Host.Step(3);
        PressEverything();
        Assert.Equal((0, 0), (f.Games.AchievementScreens, f.Games.LeaderboardScreens));
        Assert.Empty(f.Games.ProgressReceived);
        Assert.Empty(f.Games.ScoresReceived);
        Assert.False(manager.SurvivesLoads);
        Assert.Empty(f.Written());             // a failed sign-in is silent

        // A later sign-in succeeds: what was reported before it is not sent.
        if (answer == null) f.Games.FinishSignIn(true);
        else { f.Games.SignInResult = true; OpenScene(); }
        f.Host.Step(3);
        Assert.True(f.Games.IsAuthenticated);
        Assert.Empty(f.Games.ProgressReceived);
        Assert.Empty(f.Games.ScoresReceived);
    }

    [Fact]
    public void EveryVisitToTheMenuAfterTheFirstSignInKeepsNoFurtherManager()
    {
        // Weak references let the test watch the managers without keeping them alive itself.
        var visits = new List<WeakReference>();
        for (int visit = 0; visit < 4; visit++)
        {
            visits.Add(Visit());
            f.Host.Scenes.LoadScene("Other");
            f.Host.Step(2);
        }
        // The first pass queues finalizers, the wait runs them, and the second pass frees what
        // they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The first one signed in and stays; the later ones are gone, nothing holds on to them.
        var kept = new List<PlayGamesManager>();
        f.Host.Scenes.Persistent.FindAll(kept);
        Assert.Single(kept);
        Assert.True(visits[0].IsAlive);
        Assert.Equal([false, false, false], visits.Skip(1).Select(v => v.IsAlive));
        Assert.True(f.Games.IsAuthenticated);
        PlayGamesManager.ShowAchievements();
        Assert.Equal(1, f.Games.AchievementScreens);
    }

    /// <summary>Opens the menu and lets its manager sign in; only a weak reference comes back.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference Visit()
    {
        // The strong references stay in this method's own stack frame. Inlined into the loop, they
        // could keep a manager alive through the collection.
        var manager = OpenScene();
        f.Host.Step(3);
        return new WeakReference(manager.GetComponent<PlayGamesManager>());
    }
}
