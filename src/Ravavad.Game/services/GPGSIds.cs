/*
 * Holds compile-time strings only, with no state and no order of calls to keep. They have the form
 * PlayGamesManager.ReportAchievement takes as its achievementID, which it passes unchanged to
 * Social.ReportProgress while the player is signed in. Because they are const, the compiler copies
 * each value into the code that uses it, so an assembly built against an old value keeps that
 * value until it is rebuilt.
 */
namespace Ravavad.Services;

/// <summary>
/// The game's 33 achievements by the identifiers the games service issued for them. The values
/// are configuration of the game's entry with the service; the names are the game's own.
/// </summary>
public static class GPGSIds
{
    /// <summary>
    /// The values count from 01 to 33 in declaration order without gap or repeat. Nothing enforces
    /// this: two constants with the same value would compile and name one achievement.
    /// </summary>
    public const string achievement_you_see_it_everywhere_you_go = "RVD-ACH-01";
    public const string achievement_morvellands_true_legend = "RVD-ACH-02";
    public const string achievement_ne_mutlu_trkm_diyene = "RVD-ACH-03";
    public const string achievement_the_legacy_continues = "RVD-ACH-04";
    public const string achievement_safety_2004 = "RVD-ACH-05";
    public const string achievement_the_beginning_of_a_legacy = "RVD-ACH-06";
    public const string achievement_comfort_1976 = "RVD-ACH-07";
    public const string achievement_lex_et_honor_1968 = "RVD-ACH-08";
    public const string achievement_the_lightning_bolt_1979 = "RVD-ACH-09";
    public const string achievement_the_thunderstorm_1979 = "RVD-ACH-10";
    /// <summary>
    /// Differs from the 1968 constant (08) only in the year. Both are plain strings, so the
    /// compiler accepts either one in place of the other.
    /// </summary>
    public const string achievement_lex_et_honor_2004 = "RVD-ACH-11";
    public const string achievement_she_will_never_let_you_down = "RVD-ACH-12";
    public const string achievement_the_truest_racing_fiction = "RVD-ACH-13";
    public const string achievement_the_unexpected_visitor = "RVD-ACH-14";
    public const string achievement_safety_and_comfort = "RVD-ACH-15";
    public const string achievement_maxi_efficiency = "RVD-ACH-16";
    public const string achievement_a_luxurious_experience = "RVD-ACH-17";
    public const string achievement_the_unforgotten_legend = "RVD-ACH-18";
    public const string achievement_a_sporty_experience_for_the_whole_family = "RVD-ACH-19";
    public const string achievement_fluctuat_nec_mergitur = "RVD-ACH-20";
    public const string achievement_next_stop_the_shopping_complex = "RVD-ACH-21";
    public const string achievement_the_power_of_advanced_tehnology = "RVD-ACH-22";
    public const string achievement_to_serve_and_protect = "RVD-ACH-23";
    public const string achievement_the_cruiser_of_liberty = "RVD-ACH-24";
    public const string achievement_the_bringer_of_freedom = "RVD-ACH-25";
    /// <summary>
    /// Shares its wording with achievement_safety_2004 but is a separate entry: 26 here, 05 there.
    /// </summary>
    public const string achievement_safety_1995 = "RVD-ACH-26";
    public const string achievement_from_little_paris_with_love_1995 = "RVD-ACH-27";
    public const string achievement_onoare_si_patrie_1995 = "RVD-ACH-28";
    public const string achievement_moruberando_sukiddo = "RVD-ACH-29";
    /// <summary>
    /// Says ordo, not honor: value 30, while achievement_lex_et_honor_2004 is 11.
    /// </summary>
    public const string achievement_lex_et_ordo_2004 = "RVD-ACH-30";
    public const string achievement_communitys_safety_first = "RVD-ACH-31";
    public const string achievement_exquisite_import = "RVD-ACH-32";
    public const string achievement_a_beautiful_memory = "RVD-ACH-33";
}
