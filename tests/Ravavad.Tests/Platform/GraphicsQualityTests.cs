using Ravavad.Platform.Render;

namespace Ravavad.Tests.Platform;

/// <summary>The graphics quality choice: what it reads before the player chose, and what it keeps.</summary>
public class GraphicsQualityTests
{
    [Fact]
    public void UntouchedPreferencesGiveShadowsAtFullSize()
    {
        using var host = new HeadlessHost();
        var q = GraphicsQuality.Of(host.Loop);
        Assert.True(q.Shadows);
        Assert.Equal(100, q.RenderScale);
        Assert.Same(q, GraphicsQuality.Of(host.Loop));
    }

    [Fact]
    public void TheChoiceIsKeptInThePreferences()
    {
        using var host = new HeadlessHost();
        var q = GraphicsQuality.Of(host.Loop);
        q.Shadows = false;
        q.RenderScale = 75;
        Assert.Equal(0, host.Preferences.GetInt(GraphicsQuality.ShadowsKey, 1));
        Assert.Equal(75, host.Preferences.GetInt(GraphicsQuality.RenderScaleKey));
        host.Preferences.SetInt(GraphicsQuality.ShadowsKey, 1);
        Assert.True(q.Shadows);
    }

    [Theory]
    [InlineData(10, 50)]
    [InlineData(50, 50)]
    [InlineData(64, 64)]
    [InlineData(100, 100)]
    [InlineData(250, 100)]
    [InlineData(-5, 50)]
    public void TheRenderScaleStaysBetweenHalfAndFull(int asked, int kept)
    {
        using var host = new HeadlessHost();
        var q = GraphicsQuality.Of(host.Loop);
        q.RenderScale = asked;
        Assert.Equal(kept, q.RenderScale);
        // A value written by hand into the file reads as the nearest allowed one too.
        host.Preferences.SetInt(GraphicsQuality.RenderScaleKey, asked);
        Assert.Equal(kept, q.RenderScale);
    }
}
