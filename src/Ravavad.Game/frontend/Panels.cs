namespace Ravavad.Frontend;

/// <summary>
/// The two rules by which buttons show and hide panels. "Shown" means effectively visible (the
/// panel and every ancestor active); showing and hiding set the panel's own flag only, so a panel
/// switched on under a hidden parent appears once the parent shows.
/// </summary>
public static class Panels
{
    /// <summary>Hides the panel if it is shown, otherwise sets its own flag.</summary>
    public static void Toggle(Entity? panel, string field) => Required(panel, field).SetActive(!panel!.ActiveInHierarchy);

    /// <summary>Hides the panel if it is shown; otherwise does nothing.</summary>
    public static void Close(Entity? panel, string field)
    {
        if (Required(panel, field).ActiveInHierarchy) panel!.SetActive(false);
    }

    /// <summary>A panel reference that content must have set; a missing one stops the operation as a content fault.</summary>
    public static Entity Required(Entity? panel, string field) =>
        panel ?? throw new InvalidOperationException($"the panel '{field}' is not set");
}
