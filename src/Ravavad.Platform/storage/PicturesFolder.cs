namespace Ravavad.Platform.Storage;

/// <summary>
/// Where pictures the player takes go: the user's pictures folder ($XDG_PICTURES_DIR, else the
/// XDG_PICTURES_DIR line of ~/.config/user-dirs.dirs), else the home folder. With RAVAVAD_HOME
/// set, a "pictures" folder below it, so tests never touch the real one.
/// </summary>
public static class PicturesFolder
{
    public static string Directory
    {
        get
        {
            var overrideHome = Environment.GetEnvironmentVariable("RAVAVAD_HOME");
            if (!string.IsNullOrEmpty(overrideHome)) return Path.Combine(overrideHome, "pictures");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
            string? userDirs = null;
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
            try
            {
                var file = Path.Combine(config, "user-dirs.dirs");
                if (File.Exists(file)) userDirs = File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            var found = Resolve(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), userDirs, home);
            return System.IO.Directory.Exists(found) ? found : home;
        }
    }

    /// <summary>
    /// The pictures folder from the variable, else from the user-dirs file's text, else home.
    /// The file writes paths as "$HOME/..." or absolute; anything else is ignored.
    /// </summary>
    public static string Resolve(string? variable, string? userDirs, string home)
    {
        if (!string.IsNullOrEmpty(variable) && Path.IsPathRooted(variable)) return variable;
        if (userDirs != null)
        {
            foreach (var raw in userDirs.Split('\n'))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim();
                if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
                if (value.StartsWith("$HOME", StringComparison.Ordinal))
                    value = home + value["$HOME".Length..];
                // "$HOME/" alone means no pictures folder of its own.
                if (Path.IsPathRooted(value) && Path.TrimEndingDirectorySeparator(value) != Path.TrimEndingDirectorySeparator(home)) return value;
                return home;
            }
        }
        return home;
    }

    /// <summary>A new file name in the folder for a picture taken at a moment: never an existing file's.</summary>
    public static string NewPicturePath(string folder, DateTime at)
    {
        string stem = "ravavad-" + at.ToString("yyyy-MM-dd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + "-" + n + ".png");
        return path;
    }
}
