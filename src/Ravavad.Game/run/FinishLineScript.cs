namespace Ravavad.Run;

/// <summary>
/// The finish line: a trigger volume that, when a car of the timed fleet drives into it, shows
/// the finish screen and freezes the game. Every accepted entry does so again.
/// </summary>
public sealed class FinishLineScript : Behaviour
{
    /// <summary>The finish screen, hidden in the scene until the finish.</summary>
    public Entity? finishLineScreen;

    /// <summary>
    /// The car tags that can finish a timed run, compared exactly (case-sensitive). The ATR car
    /// finishes as "ATRCAR"; the three Liberty models cannot finish.
    /// </summary>
    public static readonly string[] AcceptedTags =
    [
        "ATRCAR", "WSP", "AYYILDIZ", "CIADA", "CIADATAXI", "CIADA1010", "CIADA1010TAXI",
        "CIADA1010MILITIA", "CIADA3110SPORT", "CIADA3110SPORTMILITIA", "CIADACOP", "FOLZWAGEN",
        "FORMULARAVAVAD", "KOROMOTAXI", "KOROMOSOLACE", "MAXICONNORS", "MERTZAN", "VANTOR",
        "WAGENUNIONHA4", "WIIGO", "RAVAVADBUS", "ZIYELO", "ZIYELOTAXI", "ZIYELOPOLITIA",
        "ZIYELOMILITARY", "CIADATRUENO", "CIADAJANWHITE", "CIADAJANBLUE", "KOROMOCELESTIA",
        "ULMARKOROMOCELESTIA", "CIADACOMPOLICE",
    ];

    public static bool Accepts(string tag)
    {
        for (int i = 0; i < AcceptedTags.Length; i++)
            if (string.Equals(AcceptedTags[i], tag, StringComparison.Ordinal)) return true;
        return false;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Accepts(other.Entity.Tag)) return;
        finishLineScreen!.SetActive(true);
        Time.TimeScale = 0f;
    }
}
