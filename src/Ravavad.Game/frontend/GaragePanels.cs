/*
 * Holds two fixed tables of plain strings and no logic: a caller picks a row and uses its strings
 * to find the matching members of SceneChange. The compiler does not tie these strings to those
 * members, so renaming one there means editing its row here too. The tables are joined by car key
 * and not by position, because the paint table skips cars: Metzan is at index 6 among the posters
 * but at index 5 among the paints, since RavavadBus has no paint row. Each paint key also occurs
 * among the posters, and no key occurs twice within a table. Both arrays are shared by all callers
 * and their elements can be overwritten, so treat them as read-only.
 */
namespace Ravavad.Frontend;

/// <summary>
/// The names under which the garage's panels hang on <see cref="SceneChange"/>, by car: the
/// poster panel's field with its show and close operations for every car in garage order, and
/// the paint panel's field with its operation for the cars that can be repainted. The scene
/// builder wires panels and buttons by these names.
/// </summary>
public static class GaragePanels
{
    /// <summary>
    /// The names are spelled out in full because they cannot be built from the key. ATR gives
    /// "ATRPosterMenu" and "ATRPosterMenuAppear", but Folzwagen's show operation is
    /// "FolzwagenPosterAppear", RavavadBus's field is "RavavadBusMenu", and the three Liberty
    /// cruisers end their close operation in "Disappear" where the other rows have "Dissapear".
    /// Copy the member's exact spelling into a new or changed row, since tidying it here alone
    /// would break the match. A row's position is its car index, so inserting or reordering rows
    /// shifts every later car. All four parts are strings, so swapped arguments still compile.
    /// </summary>
    public readonly record struct Poster(string Key, string Field, string Show, string Close);
    /// <summary>
    /// One operation name is carried here, against the poster's separate show and close. The
    /// present rows do follow a pattern, the key plus "ColorSelect" for the field and plus
    /// "MenuColorSelect" for the operation, so Ciada3110 gives "Ciada3110ColorSelect" and
    /// "Ciada3110MenuColorSelect"; the two differ only by "Menu" and are easily swapped. A position
    /// in this table is not a car index: to get one, look the key up among the posters, as with
    /// KoromoSolace, which is at 9 here and at 15 there. Being a record struct, a row compares by
    /// its text, and a default one holds null strings.
    /// </summary>
    public readonly record struct Paint(string Key, string Field, string Toggle);

    /// <summary>The 50 poster panels, in car-index order.</summary>
    public static readonly Poster[] Posters =
    [
        new("ATR", "ATRPosterMenu", "ATRPosterMenuAppear", "ATRPosterMenuDissapear"),
        new("Ziyelo", "ZiyeloPosterMenu", "ZiyeloPosterMenuAppear", "ZiyeloPosterMenuDissapear"),
        new("Ciada", "CiadaPosterMenu", "CiadaPosterMenuAppear", "CiadaPosterMenuDissapear"),
        new("Folzwagen", "FolzwagenPosterMenu", "FolzwagenPosterAppear", "FolzwagenPosterDissapear"),
        new("Wiigo", "WiigoPosterMenu", "WiigoPosterAppear", "WiigoPosterDissapear"),
        new("RavavadBus", "RavavadBusMenu", "RavavadBusPosterAppear", "RavavadBusPosterDissapear"),
        new("Metzan", "MetzanPosterMenu", "MetzanPosterMenuAppear", "MetzanPosterMenuDissapear"),
        new("CiadaCop", "CiadaCopPosterMenu", "CiadaCopPosterMenuAppear", "CiadaCopPosterMenuDissapear"),
        new("WagenUnion", "WagenUnionPosterMenu", "WagenUnionPosterMenuAppear", "WagenUnionPosterMenuDissapear"),
        new("Koromo", "KoromoPosterMenu", "KoromoPosterMenuAppear", "KoromoPosterMenuDissapear"),
        new("Formula", "FormulaPosterMenu", "FormulaPosterMenuAppear", "FormulaPosterMenuDissapear"),
        new("Ciada3110", "Ciada3110PosterMenu", "Ciada3110PosterMenuAppear", "Ciada3110PosterMenuDissapear"),
        new("Ciada1010", "Ciada1010PosterMenu", "Ciada1010PosterMenuAppear", "Ciada1010PosterMenuDissapear"),
        new("Ciada3110Militia", "Ciada3110MilitiaPosterMenu", "Ciada3110MilitiaPosterMenuAppear", "Ciada3110MilitiaPosterMenuDissapear"),
        new("Ciada1010Militia", "Ciada1010MilitiaPosterMenu", "Ciada1010MilitiaPosterMenuAppear", "Ciada1010MilitiaPosterMenuDissapear"),
        new("KoromoSolace", "KoromoSolacePosterMenu", "KoromoSolacePosterMenuAppear", "KoromoSolacePosterMenuDissapear"),
        new("ATRWSP", "ATRWSPPosterMenu", "ATRWSPPosterMenuAppear", "ATRWSPPosterMenuDissapear"),
        new("MaxiConnor", "MaxiConnorPosterMenu", "MaxiConnorPosterMenuAppear", "MaxiConnorPosterMenuDissapear"),
        new("AyYildiz", "AyYildizPosterMenu", "AyYildizPosterMenuAppear", "AyYildizPosterMenuDissapear"),
        new("CiadaTaxi", "CiadaTaxiPosterMenu", "CiadaTaxiPosterMenuAppear", "CiadaTaxiPosterMenuDissapear"),
        new("Ciada1010Taxi", "Ciada1010TaxiPosterMenu", "Ciada1010TaxiPosterMenuAppear", "Ciada1010TaxiPosterMenuDissapear"),
        new("Vantor", "VantorPosterMenu", "VantorPosterMenuAppear", "VantorPosterMenuDissapear"),
        new("LibertyPoliceCruiser", "LibertyPoliceCruiserPosterMenu", "LibertyPoliceCruiserPosterMenuAppear", "LibertyPoliceCruiserPosterMenuDisappear"),
        new("LibertyTaxiCruiser", "LibertyTaxiCruiserPosterMenu", "LibertyTaxiCruiserPosterMenuAppear", "LibertyTaxiCruiserPosterMenuDisappear"),
        new("LibertyGrandCruiser", "LibertyGrandCruiserPosterMenu", "LibertyGrandCruiserPosterMenuAppear", "LibertyGrandCruiserPosterMenuDisappear"),
        new("CiadaTrueno", "CiadaTruenoPosterMenu", "CiadaTruenoPosterMenuAppear", "CiadaTruenoPosterMenuDissapear"),
        new("CiadaJan", "CiadaJanPosterMenu", "CiadaJanPosterMenuAppear", "CiadaJanPosterMenuDissapear"),
        new("CiadaCom", "CiadaComPosterMenu", "CiadaComPosterMenuAppear", "CiadaComPosterMenuDissapear"),
        new("CiadaJanW", "CiadaJanWPosterMenu", "CiadaJanWPosterMenuAppear", "CiadaJanWPosterMenuDissapear"),
        new("ZiyeloMilitary", "ZiyeloMilitaryPosterMenu", "ZiyeloMilitaryPosterMenuAppear", "ZiyeloMilitaryPosterMenuDissapear"),
        new("ZiyeloPolice", "ZiyeloPolicePosterMenu", "ZiyeloPolicePosterMenuAppear", "ZiyeloPolicePosterMenuDissapear"),
        new("ZiyeloTaxi", "ZiyeloTaxiPosterMenu", "ZiyeloTaxiPosterMenuAppear", "ZiyeloTaxiPosterMenuDissapear"),
        new("KoromoCelestia", "KoromoCelestiaMenu", "KoromoCelestiaMenuAppear", "KoromoCelestiaMenuDissapear"),
        new("UlmarKoromoCelestia", "UlmarKoromoCelestiaMenu", "UlmarKoromoCelestiaMenuAppear", "UlmarKoromoCelestiaMenuDissapear"),
        new("WiigoMascot", "WiigoMascotPosterMenu", "WiigoMascotPosterAppear", "WiigoMascotPosterDissapear"),
        new("KoromoMedical", "KoromoMedicalPosterMenu", "KoromoMedicalPosterMenuAppear", "KoromoMedicalPosterMenuDissapear"),
        new("MetzanRunner", "MetzanRunnerPosterMenu", "MetzanRunnerPosterMenuAppear", "MetzanRunnerPosterMenuDissapear"),
        new("MetzanAustriaRunner", "MetzanAustriaRunnerPosterMenu", "MetzanAustriaRunnerPosterMenuAppear", "MetzanAustriaRunnerPosterMenuDissapear"),
        new("Peterman", "PetermanPosterMenu", "PetermanPosterMenuAppear", "PetermanPosterMenuDissapear"),
        new("PetermanSimple", "PetermanSimplePosterMenu", "PetermanSimplePosterMenuAppear", "PetermanSimplePosterMenuDissapear"),
        new("NishiKUJAPAN", "NishiKUJAPANPosterMenu", "NishiKUJAPANPosterMenuAppear", "NishiKUJAPANPosterMenuDissapear"),
        new("NishiKUTHX", "NishiKUTHXPosterMenu", "NishiKUTHXPosterMenuAppear", "NishiKUTHXPosterMenuDissapear"),
        new("A2000Wiigo", "A2000WiigoPosterMenu", "A2000WiigoPosterMenuAppear", "A2000WiigoPosterMenuDissapear"),
        new("A2000Charis", "A2000CharisPosterMenu", "A2000CharisPosterMenuAppear", "A2000CharisPosterMenuDissapear"),
        new("A1971ZhigaMedved", "A1971ZhigaMedvedPosterMenu", "A1971ZhigaMedvedMenuAppear", "A1971ZhigaMedvedMenuDissapear"),
        new("A1966ZhigaMedvedKabrio", "A1966ZhigaMedvedKabrioPosterMenu", "A1966ZhigaMedvedKabrioMenuAppear", "A1966ZhigaMedvedKabrioMenuDissapear"),
        new("WagenUnionHA6", "WagenUnionHA6PosterMenu", "WagenUnionHA6PosterMenuAppear", "WagenUnionHA6PosterMenuDissapear"),
        new("FuchuPremacy", "FuchuPremacyPosterMenu", "FuchuPremacyPosterMenuAppear", "FuchuPremacyPosterMenuDissapear"),
        new("CiadaXander", "CiadaXanderPosterMenu", "CiadaXanderPosterMenuAppear", "CiadaXanderPosterMenuDissapear"),
        new("A1999Merztan", "A1999MerztanPosterMenu", "A1999MerztanPosterMenuAppear", "A1999MerztanPosterMenuDissapear"),
    ];

    /// <summary>The 26 paint panels, in the same relative order as the posters.</summary>
    public static readonly Paint[] Paints =
    [
        new("ATR", "ATRColorSelect", "ATRMenuColorSelect"),
        new("Ziyelo", "ZiyeloColorSelect", "ZiyeloMenuColorSelect"),
        new("Ciada", "CiadaColorSelect", "CiadaMenuColorSelect"),
        new("Folzwagen", "FolzwagenColorSelect", "FolzwagenMenuColorSelect"),
        new("Wiigo", "WiigoColorSelect", "WiigoMenuColorSelect"),
        new("Metzan", "MetzanColorSelect", "MetzanMenuColorSelect"),
        new("WagenUnion", "WagenUnionColorSelect", "WagenUnionMenuColorSelect"),
        new("Ciada3110", "Ciada3110ColorSelect", "Ciada3110MenuColorSelect"),
        new("Ciada1010", "Ciada1010ColorSelect", "Ciada1010MenuColorSelect"),
        new("KoromoSolace", "KoromoSolaceColorSelect", "KoromoSolaceMenuColorSelect"),
        new("MaxiConnor", "MaxiConnorColorSelect", "MaxiConnorMenuColorSelect"),
        new("AyYildiz", "AyYildizColorSelect", "AyYildizMenuColorSelect"),
        new("LibertyGrandCruiser", "LibertyGrandCruiserColorSelect", "LibertyGrandCruiserMenuColorSelect"),
        new("KoromoCelestia", "KoromoCelestiaColorSelect", "KoromoCelestiaMenuColorSelect"),
        new("MetzanRunner", "MetzanRunnerColorSelect", "MetzanRunnerMenuColorSelect"),
        new("PetermanSimple", "PetermanSimpleColorSelect", "PetermanSimpleMenuColorSelect"),
        new("NishiKUJAPAN", "NishiKUJAPANColorSelect", "NishiKUJAPANMenuColorSelect"),
        new("NishiKUTHX", "NishiKUTHXColorSelect", "NishiKUTHXMenuColorSelect"),
        new("A2000Wiigo", "A2000WiigoColorSelect", "A2000WiigoMenuColorSelect"),
        new("A2000Charis", "A2000CharisColorSelect", "A2000CharisMenuColorSelect"),
        new("A1971ZhigaMedved", "A1971ZhigaMedvedColorSelect", "A1971ZhigaMedvedMenuColorSelect"),
        new("A1966ZhigaMedvedKabrio", "A1966ZhigaMedvedKabrioColorSelect", "A1966ZhigaMedvedKabrioMenuColorSelect"),
        new("WagenUnionHA6", "WagenUnionHA6ColorSelect", "WagenUnionHA6MenuColorSelect"),
        new("FuchuPremacy", "FuchuPremacyColorSelect", "FuchuPremacyMenuColorSelect"),
        new("CiadaXander", "CiadaXanderColorSelect", "CiadaXanderMenuColorSelect"),
        new("A1999Merztan", "A1999MerztanColorSelect", "A1999MerztanMenuColorSelect"),
    ];
}
