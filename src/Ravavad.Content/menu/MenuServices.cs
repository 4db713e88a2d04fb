using Ravavad.Content.Scenes;
using Ravavad.Services;

namespace Ravavad.Content.Menu;

/// <summary>
/// The main menu's player services: the sign-in (on an entity of its own, which survives later
/// loads once signed in), the consent flow and the review prompt, and in the top right corner
/// the buttons for the achievements screen, the leaderboards and the privacy options.
/// </summary>
public static class MenuServices
{
    public const string PlayGamesName = "Play Games";
    public const string ServicesName = "Player Services";
    public const string ButtonsName = "Service Buttons";
    public const string AchievementsButton = "Achievements";
    public const string LeaderboardButton = "Leaderboards";
    public const string PrivacyButton = "Privacy options";

    public static void AddTo(Scene scene, Entity canvas)
    {
        scene.CreateEntity(PlayGamesName).Add(new PlayGamesManager());
        var services = scene.CreateEntity(ServicesName);
        var consent = services.Add(new ConsentManager());
        services.Add(new appreview());

        var column = canvas.CreateChild(ButtonsName);
        (string caption, Action click)[] buttons =
        [
            (AchievementsButton, PlayGamesManager.ShowAchievements),
            (LeaderboardButton, PlayGamesManager.ShowLeaderboard),
            (PrivacyButton, consent.OnPrivacySettingsButtonClicked),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UiKit.Button(column, buttons[i].caption, buttons[i].caption, 32f, onClick: buttons[i].click);
            b.Anchor(1f, 1f, new Vector2(-40f, -40f - i * 84f), new Vector2(340f, 70f));
            b.Color = new Color(0.06f, 0.08f, 0.12f, 0.78f);
        }
    }
}
