using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Render;

/// <summary>
/// "Save the next presented frame to this path": the game asks, the window's host writes the
/// picture it presents next as a PNG at the window's size and reports back whether it could.
/// Headless nothing honours a request; it stays pending.
/// </summary>
public sealed class FrameCapture : IShared
{
    public static FrameCapture Of(GameLoop loop) => loop.Services.GetOrCreate(static () => new FrameCapture());

    /// <summary>The path asked for and not yet taken by the host.</summary>
    public string? PendingPath { get; private set; }

    /// <summary>True from a request until the host has reported on it.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Counts the reports, so a reader can tell a new one from the last.</summary>
    public int Reports { get; private set; }

    /// <summary>The path of the last report, whether it worked, and if not, why.</summary>
    public string? LastPath { get; private set; }
    public bool LastSucceeded { get; private set; }
    public string? LastError { get; private set; }

    /// <summary>Asks for the next presented frame at a full path; a request not yet taken is replaced.</summary>
    public void Request(string fullPath)
    {
        if (string.IsNullOrWhiteSpace(fullPath)) throw new ArgumentException("a picture needs a path", nameof(fullPath));
        PendingPath = Path.GetFullPath(fullPath);
        Waiting = true;
    }

    /// <summary>The host takes the request for the frame it is about to present (null when none).</summary>
    public string? Take()
    {
        var path = PendingPath;
        PendingPath = null;
        return path;
    }

    /// <summary>The host reports how writing a taken request went.</summary>
    public void Report(string path, bool succeeded, string? error = null)
    {
        LastPath = path;
        LastSucceeded = succeeded;
        LastError = succeeded ? null : error ?? "the picture could not be written";
        Waiting = PendingPath != null;
        Reports++;
    }
}
