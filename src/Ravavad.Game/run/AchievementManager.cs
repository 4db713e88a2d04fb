using Ravavad.Platform.Services;
using Ravavad.Services;

namespace Ravavad.Run;

/// <summary>
/// An achievement zone: a trigger volume that unlocks a car model's achievement when a car of
/// that model drives in. It reads the tag of the entering collider's entity and reports
/// progress 100 straight to the games service, on every entry and for every tagged collider;
/// a signed-out service drops the report.
/// </summary>
public sealed class AchievementManager : Behaviour
{
    /// <summary>Car tags and the achievement each unlocks, compared exactly (case-sensitive).</summary>
    public static readonly (string tag, string achievement)[] Table =
    [
        ("ATRCar", GPGSIds.achievement_you_see_it_everywhere_you_go),
        ("WSP", GPGSIds.achievement_morvellands_true_legend),
        ("AYYILDIZ", GPGSIds.achievement_ne_mutlu_trkm_diyene),
        ("CIADA", GPGSIds.achievement_the_legacy_continues),
        ("CIADATAXI", GPGSIds.achievement_safety_2004),
        ("CIADA1010", GPGSIds.achievement_the_beginning_of_a_legacy),
        ("CIADA1010TAXI", GPGSIds.achievement_comfort_1976),
        ("CIADA1010MILITIA", GPGSIds.achievement_lex_et_honor_1968),
        ("CIADA3110SPORT", GPGSIds.achievement_the_lightning_bolt_1979),
        ("CIADA3110SPORTMILITIA", GPGSIds.achievement_the_thunderstorm_1979),
        ("CIADACOP", GPGSIds.achievement_lex_et_honor_2004),
        ("FOLZWAGEN", GPGSIds.achievement_she_will_never_let_you_down),
        ("FORMULARAVAVAD", GPGSIds.achievement_the_truest_racing_fiction),
        ("KOROMOTAXI", GPGSIds.achievement_the_unexpected_visitor),
        ("KOROMOSOLACE", GPGSIds.achievement_safety_and_comfort),
        ("MAXICONNORS", GPGSIds.achievement_maxi_efficiency),
        ("MERTZAN", GPGSIds.achievement_a_luxurious_experience),
        ("VANTOR", GPGSIds.achievement_the_unforgotten_legend),
        ("WAGENUNIONHA4", GPGSIds.achievement_a_sporty_experience_for_the_whole_family),
        ("WIIGO", GPGSIds.achievement_fluctuat_nec_mergitur),
        ("RAVAVADBUS", GPGSIds.achievement_next_stop_the_shopping_complex),
        ("ZIYELO", GPGSIds.achievement_the_power_of_advanced_tehnology),
        ("LIBERTYPOLICE", GPGSIds.achievement_to_serve_and_protect),
        ("LIBERTYTAXI", GPGSIds.achievement_the_cruiser_of_liberty),
        ("LIBERTYGRAND", GPGSIds.achievement_the_bringer_of_freedom),
        ("ZIYELOTAXI", GPGSIds.achievement_safety_1995),
        ("ZIYELOPOLITIA", GPGSIds.achievement_from_little_paris_with_love_1995),
        ("ZIYELOMILITARY", GPGSIds.achievement_onoare_si_patrie_1995),
        ("CIADATRUENO", GPGSIds.achievement_moruberando_sukiddo),
        ("CIADAJANWHITE", GPGSIds.achievement_lex_et_ordo_2004),
        ("CIADAJANBLUE", GPGSIds.achievement_lex_et_ordo_2004),
        ("CIADACOMPOLICE", GPGSIds.achievement_communitys_safety_first),
        ("KOROMOCELESTIA", GPGSIds.achievement_exquisite_import),
        ("ULMARKOROMOCELESTIA", GPGSIds.achievement_a_beautiful_memory),
    ];

    static readonly Dictionary<string, string> ByTag = BuildLookup();

    static Dictionary<string, string> BuildLookup()
    {
        var map = new Dictionary<string, string>(Table.Length, StringComparer.Ordinal);
        foreach (var (tag, achievement) in Table) map.Add(tag, achievement);
        return map;
    }

    /// <summary>The achievement a car tag unlocks, or null.</summary>
    public static string? AchievementFor(string tag) => ByTag.TryGetValue(tag, out var id) ? id : null;

    static readonly Action<bool> Ignore = static _ => { };

    protected override void OnTriggerEntered(Collider other)
    {
        if (!ByTag.TryGetValue(other.Entity.Tag, out var achievement)) return;
        Social.ReportProgress(achievement, 100.0, Ignore);
    }
}
