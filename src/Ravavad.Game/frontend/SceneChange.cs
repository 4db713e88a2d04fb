using Ravavad.Platform.Services;

namespace Ravavad.Frontend;

/// <summary>
/// The main menu's operations, bound to its buttons: load a scene by build index behind the
/// loading screen and its bar, quit, open outside pages, and show or hide the menu's panels.
/// </summary>
public sealed partial class SceneChange : Behaviour
{
    public Entity? credits;
    /// <summary>The picker among the four mountain-road scenes.</summary>
    public Entity? vararMapSelect;
    public Entity? settingsMenu;
    public Entity? controlTab;
    /// <summary>Full-screen loading overlay, authored hidden.</summary>
    public Entity? LoadingScreen;
    /// <summary>The loading bar's filled part.</summary>
    public Image? LoadingBarFill;

    /// <summary>Loads the scene with this build index behind the loading screen; returns at once.</summary>
    public void ChangeScene(int sceneID) => StartSequence(LoadSceneAsync(sceneID));

    IEnumerator<Wait> LoadSceneAsync(int sceneID)
    {
        var operation = Scenes.LoadSceneAsync(sceneID);
        var screen = Panels.Required(LoadingScreen, nameof(LoadingScreen));
        screen.SetActive(true);
        while (!operation.IsDone)
        {
            // Loading reports 0 to 0.9 and reaches 1 only on activation, so the bar is full once the data is in.
            var bar = LoadingBarFill ?? throw new InvalidOperationException("LoadingBarFill is not set");
            bar.FillAmount = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            yield return Wait.NextFrame;
        }
        // A refused load (the index is not in the build list) leaves the menu usable again.
        if (operation.Failed) screen.SetActive(false);
    }

    public void ApplicationQuit() => Game!.Quit();

    /// <summary>
    /// Opens an address that a button supplies, through the application's browser opener (the
    /// system browser on the desktop, a stand-in that only logs elsewhere). Only absolute http
    /// and https addresses are opened.
    /// </summary>
    public void OpenSiteByLink(string siteName)
    {
        if (!BrowserAddress.TryAccept(siteName, out _))
        {
            Log.Warning($"Not opening '{siteName}': only http and https addresses are opened");
            return;
        }
        Application.Of(Game!).OpenUrl(siteName);
    }

    public void OpenFacebookLink() => OpenSiteByLink(SiteLinks.Community);
    public void OpenTwitterLink() => OpenSiteByLink(SiteLinks.News);
    public void OpenPlayStoreLink() => OpenSiteByLink(SiteLinks.Games);
    public void OpenSketchfabLink() => OpenSiteByLink(SiteLinks.Models);
    public void OpenVantorLink() => OpenSiteByLink(SiteLinks.Vantor);
    public void OpenMuseumLink() => OpenSiteByLink(SiteLinks.Museum);
    public void OpenPrivacyPolicy() => OpenSiteByLink(SiteLinks.PrivacyPolicy);

    public void whenButtonClicked1() => Panels.Toggle(credits, nameof(credits));
    public void whenButtonClicked2() => Panels.Close(credits, nameof(credits));
    public void settingsMenuIn() => Panels.Toggle(settingsMenu, nameof(settingsMenu));
    public void settingsMenuOut() => Panels.Close(settingsMenu, nameof(settingsMenu));
    public void controlTabIn() => Panels.Toggle(controlTab, nameof(controlTab));
    public void controlTabOut() => Panels.Close(controlTab, nameof(controlTab));
    public void enterVararModeSelect() => Panels.Required(vararMapSelect, nameof(vararMapSelect)).SetActive(true);
    public void exitVararModeSelect() => Panels.Required(vararMapSelect, nameof(vararMapSelect)).SetActive(false);
}
