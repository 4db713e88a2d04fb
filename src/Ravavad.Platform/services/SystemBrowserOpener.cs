using System.Diagnostics;
using System.Runtime.InteropServices;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Services;

/// <summary>Starts a program with its arguments, each passed on as it is (a seam for tests).</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo info);
}

/// <summary>Starts the process for real and lets it run on its own.</summary>
public sealed class ProcessStarter : IProcessStarter
{
    public void Start(ProcessStartInfo info) => Process.Start(info)?.Dispose();
}

/// <summary>
/// Opens accepted addresses with the system's own opener — xdg-open on Linux and the other
/// Unix desktops, open on macOS, explorer on Windows — started directly, never through a
/// shell, with the address as its one argument, so nothing in the address is interpreted.
/// </summary>
public sealed class SystemBrowserOpener : IBrowserOpener, IShared
{
    readonly Log log;
    readonly IProcessStarter starter;
    readonly string program;

    public SystemBrowserOpener(Log log, IProcessStarter? starter = null, string? program = null)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.starter = starter ?? new ProcessStarter();
        this.program = program ?? DefaultProgram();
    }

    /// <summary>The opener program of this operating system.</summary>
    public static string DefaultProgram() =>
        OperatingSystem.IsWindows() ? "explorer" :
        OperatingSystem.IsMacOS() ? "open" :
        "xdg-open";

    public bool Open(string address)
    {
        if (!BrowserAddress.TryAccept(address, out var uri))
        {
            log.Warning("Refused to open '" + Printable(address) + "' in the browser: only absolute http and https addresses are opened");
            return false;
        }
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // The parsed absolute form ("https:\\host" becomes "https://host/", spaces are escaped),
        // so the opener sees exactly the address the rule accepted, as its one argument.
        string absolute = uri.AbsoluteUri;
        info.ArgumentList.Add(absolute);
        try
        {
            starter.Start(info);
            log.Info("Opened " + Printable(absolute) + " in the browser");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            log.Warning("Could not start the browser for " + Printable(absolute) + ": " + ex.Message);
            return false;
        }
    }

    // Keeps a hostile address short in the log; the log itself drops control and format characters.
    static string Printable(string? s)
    {
        if (s == null) return "";
        return Log.Clean(s.Length > 200 ? s[..200] : s);
    }
}
