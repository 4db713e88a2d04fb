using Ravavad.Platform.Services;

namespace Ravavad.Tests.Frontend;

/// <summary>A browser opener that only remembers what it was asked to open.</summary>
public sealed class RecordingOpener : IBrowserOpener
{
    public readonly List<string> Opened = new();

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}
