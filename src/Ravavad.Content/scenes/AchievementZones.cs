/*
 * Searches only the scene's root entities by exact name, and passes over entities that already
 * have a manager.
 */
using Ravavad.Run;

namespace Ravavad.Content.Scenes;

/// <summary>Gives every trigger volume under a map's "Achievement Zones" its <see cref="AchievementManager"/>.</summary>
public static class AchievementZones
{
    public const string RootName = "Achievement Zones";

    /// <summary>
    /// Returns how many managers this call added, not how many zones exist.
    /// </summary>
    public static int Attach(Scene scene)
    {
        int count = 0;
        foreach (var root in scene.Roots)
        {
            if (root.Name != RootName) continue;
            var colliders = new List<Collider>();
            root.GetComponentsInChildren(colliders, includeInactive: true);
            var done = new HashSet<Entity>();
            foreach (var c in colliders)
            {
                // The trigger test comes first so that a solid collider doesn't mark its entity
                // done and hide a trigger on the same entity.
                if (!c.IsTrigger || !done.Add(c.Entity) || c.Entity.GetComponent<AchievementManager>() != null) continue;
                c.Entity.Add(new AchievementManager());
                count++;
            }
        }
        return count;
    }
}
