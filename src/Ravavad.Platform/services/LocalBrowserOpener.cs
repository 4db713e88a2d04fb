using Ravavad.Platform.Core;

namespace Ravavad.Platform.Services;

/// <summary>
/// The stand-in used where no system browser is wired up (headless runs and tests): it applies
/// the same rule, logs what it would open and remembers it, and starts nothing.
/// </summary>
public sealed class LocalBrowserOpener(Log log) : IBrowserOpener, IShared
{
    readonly List<string> opened = new();

    /// <summary>The addresses accepted so far, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string address)
    {
        if (!BrowserAddress.TryAccept(address, out var uri))
        {
            log.Warning("Refused to open a browser address that is not absolute http or https");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        log.Info("Would open " + uri.AbsoluteUri + " in the browser");
        return true;
    }
}
