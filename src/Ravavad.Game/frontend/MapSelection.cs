using Ravavad.Vehicle;

namespace Ravavad.Frontend;

/// <summary>
/// The map picker: shows one of its three previews and steps through them with its buttons,
/// noting the position under "mapIndex" for the next save of the preferences (nothing reads it
/// back; the picker starts at its own starting value on every load).
/// </summary>
public sealed class MapSelection : Behaviour
{
    /// <summary>One preview entity per map, positions 0 to 2.</summary>
    public List<Entity?>? maps;
    public Button? next;
    public Button? prev;
    /// <summary>The position shown; its starting value is the scene's.</summary>
    public int mapIndex;

    public const string MapIndexKey = "mapIndex";
    public const int LastIndex = 2;

    protected override void OnFirstFrame() => CarSelection.Show(Require.Set(maps), mapIndex);

    protected override void OnFrame()
    {
        Require.Set(next).Interactable = mapIndex < LastIndex;
        Require.Set(prev).Interactable = mapIndex > 0;
    }

    public void Next() => Step(+1);
    public void Prev() => Step(-1);

    void Step(int by)
    {
        mapIndex += by;
        CarSelection.Show(Require.Set(maps), mapIndex);
        // Kept in memory until the store next saves; no flush here.
        Preferences.SetInt(MapIndexKey, mapIndex);
    }
}
