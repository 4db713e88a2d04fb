namespace Ravavad.Frontend;

/// <summary>
/// Dresses the menu with one car drawn at random from its list: on the first frame a copy of
/// that template becomes a new root of the scene, at the pose the template carries.
/// </summary>
public sealed class MenuCarRandom : Behaviour
{
    public List<ITemplate?>? randomCarList;

    protected override void OnFirstFrame()
    {
        var list = randomCarList;
        if (list == null || list.Count == 0)
        {
            Log.Fault($"Content fault: MenuCarRandom on '{Entity.Path}' has no car templates; no car is shown");
            return;
        }
        var template = list[Random.Range(0, list.Count)] ?? throw new InvalidOperationException("randomCarList holds an empty slot");
        // The copy keeps the template's own pose: it is placed as built, not moved.
        Scene!.Add(template.Create());
    }
}
