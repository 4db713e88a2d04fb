namespace Ravavad.Platform.Storage;

/// <summary>
/// Where the game keeps its files: settings and saved state under the user's config folder
/// ($XDG_CONFIG_HOME/ravavad-drive, else ~/.config/ravavad-drive), the log under the state
/// folder ($XDG_STATE_HOME/ravavad-drive, else ~/.local/state/ravavad-drive).
/// RAVAVAD_HOME, when set, puts both below one folder (tests and CI use it).
/// </summary>
public static class AppPaths
{
    public const string FolderName = "ravavad-drive";

    public static string ConfigDirectory => Resolve("XDG_CONFIG_HOME", ".config", "config");
    public static string StateDirectory => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), "state");

    public static string PreferencesFile => Path.Combine(ConfigDirectory, "preferences.json");
    public static string LogFile => Path.Combine(StateDirectory, "ravavad.log");

    static string Resolve(string xdgVariable, string homeRelative, string underOverride)
    {
        var overrideHome = Environment.GetEnvironmentVariable("RAVAVAD_HOME");
        if (!string.IsNullOrEmpty(overrideHome)) return Path.Combine(overrideHome, underOverride);
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        // XDG asks for absolute paths; a relative one is ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative, FolderName);
    }
}
