using Ravavad.Content.Fleet;
using Ravavad.Platform.Services;
using Ravavad.Run;
using Ravavad.Services;

namespace Ravavad.Content.Services;

/// <summary>
/// The game's entry with the player services: its achievements as the games service lists
/// them (the identifiers of <see cref="GPGSIds"/>, a title each, and the car that earns it),
/// the consent form's text, and where the local services keep their files.
/// </summary>
public static class PlayerServiceSetup
{
    /// <summary>
    /// ConsentText spells this title out again, so a change of name has to be made in both.
    /// </summary>
    public const string GameTitle = "Ravavad Drive";
    public const string PlayerName = "Driver";

    /// <summary>
    /// The line breaks are part of the text, which is wrapped by hand into five lines. It tells the
    /// player what is stored and what is sent, so a change to either must be carried over here.
    /// </summary>
    public const string ConsentText =
        "Ravavad Drive keeps a few small files in its folder on this\n" +
        "computer: your settings, your achievements and scores, your\n" +
        "rating and this answer. Nothing is sent anywhere.\n" +
        "If you accept, the ad network may use this answer to choose\n" +
        "ads; this version of the game shows none.";

    /// <summary>The titles the achievements screen shows, in the order of the games service's list.</summary>
    public static readonly (string id, string title)[] Titles =
    [
        (GPGSIds.achievement_you_see_it_everywhere_you_go, "You see it everywhere you go"),
        (GPGSIds.achievement_morvellands_true_legend, "Morvelland's true legend"),
        (GPGSIds.achievement_ne_mutlu_trkm_diyene, "Ne mutlu Türküm diyene"),
        (GPGSIds.achievement_the_legacy_continues, "The legacy continues"),
        (GPGSIds.achievement_safety_2004, "Safety (2004)"),
        (GPGSIds.achievement_the_beginning_of_a_legacy, "The beginning of a legacy"),
        (GPGSIds.achievement_comfort_1976, "Comfort (1976)"),
        (GPGSIds.achievement_lex_et_honor_1968, "Lex et honor (1968)"),
        (GPGSIds.achievement_the_lightning_bolt_1979, "The lightning bolt (1979)"),
        (GPGSIds.achievement_the_thunderstorm_1979, "The thunderstorm (1979)"),
        (GPGSIds.achievement_lex_et_honor_2004, "Lex et honor (2004)"),
        (GPGSIds.achievement_she_will_never_let_you_down, "She will never let you down"),
        (GPGSIds.achievement_the_truest_racing_fiction, "The truest racing fiction"),
        (GPGSIds.achievement_the_unexpected_visitor, "The unexpected visitor"),
        (GPGSIds.achievement_safety_and_comfort, "Safety and comfort"),
        (GPGSIds.achievement_maxi_efficiency, "Maxi efficiency"),
        (GPGSIds.achievement_a_luxurious_experience, "A luxurious experience"),
        (GPGSIds.achievement_the_unforgotten_legend, "The unforgotten legend"),
        (GPGSIds.achievement_a_sporty_experience_for_the_whole_family, "A sporty experience for the whole family"),
        (GPGSIds.achievement_fluctuat_nec_mergitur, "Fluctuat nec mergitur"),
        (GPGSIds.achievement_next_stop_the_shopping_complex, "Next stop: the shopping complex"),
        (GPGSIds.achievement_the_power_of_advanced_tehnology, "The power of advanced technology"),
        (GPGSIds.achievement_to_serve_and_protect, "To serve and protect"),
        (GPGSIds.achievement_the_cruiser_of_liberty, "The cruiser of liberty"),
        (GPGSIds.achievement_the_bringer_of_freedom, "The bringer of freedom"),
        (GPGSIds.achievement_safety_1995, "Safety (1995)"),
        (GPGSIds.achievement_from_little_paris_with_love_1995, "From Little Paris with love (1995)"),
        (GPGSIds.achievement_onoare_si_patrie_1995, "Onoare şi patrie (1995)"),
        (GPGSIds.achievement_moruberando_sukiddo, "Moruberando sukiddo"),
        (GPGSIds.achievement_lex_et_ordo_2004, "Lex et ordo (2004)"),
        (GPGSIds.achievement_communitys_safety_first, "Community's safety first"),
        (GPGSIds.achievement_exquisite_import, "Exquisite import"),
        (GPGSIds.achievement_a_beautiful_memory, "A beautiful memory"),
    ];

    /// <summary>
    /// Built on first use, so loading this class does not read the fleet. Lazy runs the builder
    /// once even if several threads ask together, and cars added to the fleet afterwards would not
    /// appear in the descriptions.
    /// </summary>
    static readonly Lazy<IReadOnlyList<AchievementDefinition>> achievements = new(BuildAchievements);

    /// <summary>The 33 achievements, each with the garage cars whose tag earns it.</summary>
    public static IReadOnlyList<AchievementDefinition> Achievements => achievements.Value;

    static IReadOnlyList<AchievementDefinition> BuildAchievements()
    {
        var list = new List<AchievementDefinition>(Titles.Length);
        foreach (var (id, title) in Titles)
        {
            var cars = new List<string>();
            foreach (var (tag, achievement) in AchievementManager.Table)
            {
                if (achievement != id) continue;
                foreach (var entry in FleetData.All)
                    if (string.Equals(entry.Tag, tag, StringComparison.Ordinal)) cars.Add(entry.Name);
            }
            list.Add(new AchievementDefinition(id, title, HowToEarn(cars)));
        }
        return list;
    }

    /// <summary>The title of the achievement a car with this tag earns in a zone, or null when it earns none.</summary>
    public static string? TitleEarnedBy(string tag)
    {
        foreach (var (zoneTag, id) in AchievementManager.Table)
        {
            if (!string.Equals(zoneTag, tag, StringComparison.Ordinal)) continue;
            foreach (var (titleId, title) in Titles)
                if (titleId == id) return title;
        }
        return null;
    }

    /// <summary>
    /// The screen's line on how an achievement is earned. Cars of one model in different
    /// liveries ("Ciada 2110 Gendarmerie" and "... Gendarmerie White") are named once, so the
    /// line fits its row.
    /// </summary>
    static string HowToEarn(List<string> cars)
    {
        if (cars.Count == 0) return "no car in the garage carries its tag";
        string shortest = cars[0];
        foreach (var car in cars)
            if (car.Length < shortest.Length) shortest = car;
        bool oneModel = cars.Count > 1;
        foreach (var car in cars)
            if (car != shortest && !car.StartsWith(shortest + " ", StringComparison.Ordinal)) oneModel = false;
        if (oneModel) return (cars.Count == 2 ? "drive either " : "drive any ") + shortest + " through a zone";
        return "drive the " + string.Join(" or the ", cars) + " through a zone";
    }

    /// <summary>The local services' settings, with their files in the given folder (null: in memory).</summary>
    public static LocalServiceSettings Settings(string? folder, Func<DateTimeOffset>? now = null) => new()
    {
        Folder = folder,
        GameTitle = GameTitle,
        PlayerName = PlayerName,
        Achievements = Achievements,
        ConsentText = ConsentText,
        Now = now ?? (static () => DateTimeOffset.UtcNow),
    };

    /// <summary>Attaches the local services to a loop, their files in the given folder.</summary>
    public static PlayerServices AttachLocal(GameLoop loop, string? folder, Func<DateTimeOffset>? now = null) =>
        LocalPlayerServices.Attach(loop, Settings(folder, now));
}
