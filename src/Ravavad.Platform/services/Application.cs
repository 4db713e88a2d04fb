using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;

namespace Ravavad.Platform.Services;

/// <summary>
/// What the game asks of the application as a whole: quit, pace frames (target frame rate and
/// vertical sync, kept on the loop's <see cref="Screen"/>), open an address in the browser.
/// One per loop; the desktop host attaches the system browser opener, elsewhere a local
/// stand-in only logs.
/// </summary>
public sealed class Application : IShared
{
    readonly GameLoop loop;

    Application(GameLoop loop) => this.loop = loop;

    public static Application Of(GameLoop loop) => loop.Services.Get<Application>() ?? Attach(loop);

    static Application Attach(GameLoop loop)
    {
        var app = new Application(loop);
        loop.Services.Set(app);
        return app;
    }

    /// <summary>Ends the game after the current frame.</summary>
    public void Quit() => loop.Quit();

    /// <summary>The host's frame limiter in frames per second; 0 or less means none.</summary>
    public int TargetFrameRate
    {
        get => Screen.Of(loop).TargetFrameRate;
        set => Screen.Of(loop).TargetFrameRate = value;
    }

    /// <summary>0 off, 1 every vertical blank, 2 every second one.</summary>
    public int VSyncCount
    {
        get => Screen.Of(loop).VSyncCount;
        set => Screen.Of(loop).VSyncCount = Math.Clamp(value, 0, 4);
    }

    /// <summary>The browser opener in use.</summary>
    public IBrowserOpener Browser
    {
        get
        {
            var opener = loop.Services.Get<IBrowserOpener>();
            if (opener == null) loop.Services.Set(opener = new LocalBrowserOpener(loop.Log));
            return opener;
        }
    }

    /// <summary>Opens an address in the system browser; see <see cref="IBrowserOpener"/>.</summary>
    public bool OpenUrl(string address) => Browser.Open(address);

    /// <summary>Real seconds since the game started.</summary>
    public double RealTimeSinceStartup => loop.Clock.Seconds;
}
