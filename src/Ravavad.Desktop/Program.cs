using Ravavad.Content;
using Ravavad.Desktop;
using Ravavad.Platform.Core;
using Ravavad.Platform.Storage;

// Ravavad Drive in a window. The flags are for automation (tests, reviewers); see --help.
var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("ravavad-drive: " + error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

var scenes = BuildList.Scenes;
int first = SceneChoice.Resolve(options.Scene, scenes, out var sceneError);
if (first < 0)
{
    Console.Error.WriteLine("ravavad-drive: " + sceneError);
    return 2;
}

using var log = new Log(toStandardError: true, AppPaths.LogFile);
// The data is read once, here: a fault in it ends the start with a message, not a black window.
if (!ContentCheck.Run(log)) return ContentCheck.BadContentExitCode;
var preferences = new Preferences(AppPaths.PreferencesFile, log);
using var host = new DesktopHost(options, log, preferences);
return host.Run(scenes, first);
