/*
 * Checks which addresses SystemBrowserOpener passes to a system program, in what form, and how it
 * reports the ones it does not open. The opener tests pair an in-memory log with a
 * RecordingStarter, so no process starts and the ProcessStartInfo can be inspected. Open's result,
 * the starter's list and the log together show the outcome. The headless test instead goes through
 * Application, whose browser there only keeps a list.
 */
using System.Diagnostics;
using Ravavad.Platform.Render;
using Ravavad.Platform.Services;

namespace Ravavad.Tests.Platform;

public class BrowserOpenerTests
{
    sealed class RecordingStarter : IProcessStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        public Exception? Failure;

        public void Start(ProcessStartInfo info)
        {
            // Recorded before the throw, so a start that fails still shows up in the list.
            Started.Add(info);
            if (Failure != null) throw Failure;
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("example.org")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("https://example.org/\nrm -rf")]
    public void AnythingButAnAbsoluteWebAddressIsRefusedAndLogged(string address)
    {
        var log = Log.Memory();
        var starter = new RecordingStarter();
        var opener = new SystemBrowserOpener(log, starter, "xdg-open");
        Assert.False(opener.Open(address));
        Assert.Empty(starter.Started);
        Assert.True(log.Contains("Refused", LogLevel.Warning));
    }

    [Fact]
    public void AnAddressGoesToTheOpenerAsOneArgumentWithoutAShell()
    {
        var log = Log.Memory();
        var starter = new RecordingStarter();
        var opener = new SystemBrowserOpener(log, starter, "xdg-open");
        Assert.True(opener.Open("https://example.org/a;b c"));
        var info = Assert.Single(starter.Started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address travels in ArgumentList, where the runtime does any quoting, so the
        // semicolon cannot split it. ProcessStartInfo accepts only one of Arguments and
        // ArgumentList, hence the empty string here.
        Assert.Equal("", info.Arguments);
        Assert.Equal(["https://example.org/a;b%20c"], info.ArgumentList);

        Assert.True(opener.Open("HTTP://Example.org:8080/path?q=1#x"));
        Assert.Equal(2, starter.Started.Count);
    }

    // The opener gets the address as the rule parsed it, never the raw text.
    [Theory]
    [InlineData("https://example.org/a/../privacy?q= x", "https://example.org/privacy?q=%20x")]
    [InlineData("HTTP://Example.ORG:80/a b", "http://example.org/a%20b")]
    [InlineData("https://example.org/\u202Eexe.txt", "https://example.org/%E2%80%AEexe.txt")]
    public void TheOpenerIsGivenTheParsedAbsoluteAddress(string given, string passed)
    {
        var log = Log.Memory();
        var starter = new RecordingStarter();
        Assert.True(new SystemBrowserOpener(log, starter, "xdg-open").Open(given));
        // Parsing removes the "a/.." step, lowers the host's case, drops port 80 as the default
        // for http and percent-encodes U+202E as its UTF-8 bytes E2 80 AE.
        Assert.Equal([passed], Assert.Single(starter.Started).ArgumentList);
        Assert.True(log.Contains("Opened " + passed, LogLevel.Info));
    }

    [Fact]
    public void AnOpenerThatCannotStartIsLoggedNotThrown()
    {
        var log = Log.Memory();
        // Process.Start throws this type when the program cannot be run; Open has to turn it into
        // false and a warning.
        var starter = new RecordingStarter { Failure = new System.ComponentModel.Win32Exception("no such program") };
        Assert.False(new SystemBrowserOpener(log, starter, "xdg-open").Open("https://example.org/"));
        Assert.True(log.Contains("Could not start the browser", LogLevel.Warning));
    }

    [Fact]
    public void EachSystemHasItsOwnOpener()
    {
        // Worked out from the running system, so one run exercises one of the three names.
        string expected = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, SystemBrowserOpener.DefaultProgram());
    }

    [Fact]
    public void HeadlessTheApplicationOnlyRecordsWhatItWouldOpen()
    {
        using var host = new HeadlessHost();
        var app = Application.Of(host.Loop);
        Assert.True(app.OpenUrl("https://example.org/privacy"));
        Assert.False(app.OpenUrl("file:///etc/passwd"));
        // The refused file address leaves no entry. The cast holds because a headless host's
        // application uses a LocalBrowserOpener.
        Assert.Equal(["https://example.org/privacy"], ((LocalBrowserOpener)app.Browser).Opened);

        // Both settings must reach the Screen of the same loop unchanged, even a rate as high as
        // 9999.
        app.TargetFrameRate = 9999;
        app.VSyncCount = 0;
        Assert.Equal(9999, Screen.Of(host.Loop).TargetFrameRate);
        Assert.Equal(0, Screen.Of(host.Loop).VSyncCount);
        app.Quit();
        Assert.True(host.Loop.QuitRequested);
    }
}
