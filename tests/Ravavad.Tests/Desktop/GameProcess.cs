using System.Diagnostics;

namespace Ravavad.Tests.Desktop;

/// <summary>Runs the built game executable as a child process, with its files in a folder of its own.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The folder that holds Ravavad.sln, above the tests' own folder.</summary>
    public static string RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Ravavad.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
        return root.FullName;
    }

    /// <summary>The game's ravavad-drive.dll, built in the same configuration as these tests.</summary>
    public static string Executable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // tests/Ravavad.Tests/bin/CONFIG/TFM/ → the configuration.
        string tfm = dir.Name;
        string config = dir.Parent!.Name;
        string path = Path.Combine(RepositoryRoot(), "src", "Ravavad.Desktop", "bin", config, tfm, "ravavad-drive.dll");
        if (!File.Exists(path)) throw new InvalidOperationException("the game is not built: " + path + " is missing (dotnet build)");
        return path;
    }

    /// <summary>
    /// Runs the game as a returning player (the consent form answered, the review prompt seen
    /// lately), with its files in a fresh folder that is removed afterwards.
    /// </summary>
    public static Result Run(params string[] args)
    {
        var home = Directory.CreateTempSubdirectory("ravavad-test-");
        try
        {
            ReturningPlayer(home.FullName);
            return RunIn(home.FullName, args);
        }
        finally
        {
            try { home.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs the game with its files in the given folder (RAVAVAD_HOME), as it stands.</summary>
    public static Result RunIn(string home, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Executable());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["RAVAVAD_HOME"] = home;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within 3 minutes: " + string.Join(' ', args));
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The answers a returning player has given, so the services' forms stay closed.</summary>
    public static void ReturningPlayer(string home)
    {
        var config = Path.Combine(home, "config");
        Directory.CreateDirectory(config);
        string now = DateTimeOffset.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(config, "consent.json"), $"{{ \"answer\": \"accepted\", \"answered\": \"{now}\" }}");
        File.WriteAllText(Path.Combine(config, "review.json"), $"{{ \"lastShown\": \"{now}\", \"rating\": 0 }}");
    }
}

/// <summary>A test that needs a screen to open a window on; skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = Display.Missing;
}

/// <summary>A table of cases that needs a screen; skipped, with the reason, where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = Display.Missing;
}

static class Display
{
    /// <summary>Why a window cannot open here, or null when it can.</summary>
    public static string? Missing =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "no display: $DISPLAY is not set (run the tests under xvfb-run, as .ci/run does)"
            : null;
}
