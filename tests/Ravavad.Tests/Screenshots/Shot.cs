using Ravavad.Tests.Desktop;

namespace Ravavad.Tests.Screenshots;

/// <summary>
/// Runs the game in a window to its last frame and reads the picture. The pictures stay in
/// artifacts/screenshots/ under the repository root (ignored by git) for people to look at.
/// Every run uses a fixed frame length, so the same arguments give the same picture.
/// </summary>
public static class Shot
{
    public const int Width = 1280, Height = 720;

    /// <summary>The scale from the 1920×1080 canvas to the window.</summary>
    public const float Scale = Width / 1920f;

    public static string Folder
    {
        get
        {
            var dir = Path.Combine(GameProcess.RepositoryRoot(), "artifacts", "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Runs the game with the arguments for this many frames of the given length and returns its last frame.</summary>
    public static Png Take(string name, int frames, double dt, params string[] args)
    {
        var path = Path.Combine(Folder, name + ".png");
        File.Delete(path);
        var all = new List<string>
        {
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--dt", dt.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            "--size", $"{Width}x{Height}",
            "--screenshot", path,
        };
        all.AddRange(args);
        var run = GameProcess.Run(all.ToArray());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.True(File.Exists(path), $"no screenshot at {path}\n{run.Errors}");
        Assert.DoesNotContain("Content fault", run.Errors);
        var image = Png.Read(path);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    /// <summary>A window pixel (from the top left) of a canvas point given from the bottom left.</summary>
    public static (int X, int Y) Pixel(float canvasX, float canvasY) => ((int)(canvasX * Scale), (int)(Height - canvasY * Scale));
}
