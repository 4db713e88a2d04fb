using Ravavad.Vehicle;

namespace Ravavad.Frontend;

/// <summary>
/// The garage's car picker: shows one display model of its list at a time, steps through them
/// with its two buttons, and stores every step at once under "carIndex", which each map reads
/// to place the car. It also starts the mall and the sunrise downhill road by name, without a
/// loading screen.
/// </summary>
public sealed class CarSelection : Behaviour
{
    /// <summary>One display entity per car, in car-index order: 50 of them.</summary>
    public List<Entity?>? cars;
    public Button? next;
    public Button? prev;
    /// <summary>The car index shown.</summary>
    public int index;

    public const string CarIndexKey = "carIndex";

    /// <summary>The last car index; fixed, not taken from the list.</summary>
    public const int LastIndex = 49;

    public const string MallScene = "RavavadMallMap";
    public const string SunriseDownhillScene = "VararSunriseDH";

    protected override void OnFirstFrame()
    {
        index = Preferences.GetInt(CarIndexKey);
        var list = Require.Set(cars);
        if ((uint)index >= (uint)list.Count)
        {
            // A stored value outside the list (an edited file, a shorter list): the garage shows the
            // nearest car and goes on; nothing is written until the player steps.
            Log.Fault($"Content fault: CarSelection on '{Entity.Path}' has no entry for the stored car index {index} (the list holds {list.Count})");
            if (list.Count == 0) return;
            index = Math.Clamp(index, 0, list.Count - 1);
        }
        Show(list, index);
    }

    protected override void OnFrame()
    {
        Require.Set(next).Interactable = index < LastIndex;
        Require.Set(prev).Interactable = index > 0;
    }

    public void Next() => Step(+1);
    public void Prev() => Step(-1);

    void Step(int by)
    {
        index += by;
        Show(Require.Set(cars), index);
        Preferences.SetInt(CarIndexKey, index);
        // Stored at once: quitting right after a step keeps the choice.
        Preferences.Save();
    }

    public void RaceRavavadMap() => Scenes.LoadSceneAsync(MallScene);
    public void RaceVararMapDownHillSunrise() => Scenes.LoadSceneAsync(SunriseDownhillScene);

    /// <summary>Clears every entry's flag, then sets entry k's: exactly entry k is active.</summary>
    internal static void Show(List<Entity?> list, int k)
    {
        for (int i = 0; i < list.Count; i++) Require.Set(list[i], "entry " + i).SetActive(false);
        if ((uint)k >= (uint)list.Count) throw new InvalidOperationException($"the list has no entry {k} (it holds {list.Count})");
        Require.Set(list[k], "entry " + k).SetActive(true);
    }
}
