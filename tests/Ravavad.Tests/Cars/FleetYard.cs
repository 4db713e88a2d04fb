using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Platform.Physics;
using Ravavad.Platform.UI;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Cars;

/// <summary>
/// Fleet cars placed on flat ground as a map places them: from their templates, each resting
/// at its model's height, facing +z, side by side 25 m apart so they never meet. The map's
/// finish-screen label is a label of the test scene.
/// </summary>
public sealed class FleetYard : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Entity[] Cars;
    public readonly int[] Indices;
    public TextLabel FinishTotal = null!;

    public FleetYard(params int[] indices) : this(indices, null) { }

    /// <param name="alsoBuild">More of the scene, built after the cars.</param>
    public FleetYard(int[] indices, Action<Scene>? alsoBuild)
    {
        Indices = indices;
        Cars = new Entity[indices.Length];
        Host.Load(scene =>
        {
            FlatGround.Create(scene);
            var finish = scene.CreateEntity("Finish screen");
            finish.Add(new Canvas());
            FinishTotal = finish.CreateChild("Drift total").Add(new TextLabel());
            var links = new RaceLinks { FinalDriftTotal = FinishTotal };
            for (int i = 0; i < indices.Length; i++)
                Cars[i] = scene.Instantiate(PlayerCars.Template(indices[i], links), StartOf(i, indices[i]), Quaternion.Identity);
            alsoBuild?.Invoke(scene);
        });
    }

    public static int[] WholeFleet()
    {
        var all = new int[PlayerCars.Count];
        for (int i = 0; i < all.Length; i++) all[i] = i;
        return all;
    }

    public static Vector3 StartOf(int slot, int index) =>
        new(-587.5f + 25f * slot, FleetData.All[index].Dimensions.OriginHeight + 0.02f, 0f);

    /// <summary>Frames of one physics step each.</summary>
    public void Steps(int count) => Host.Step(count, 0.02f);

    public static int Gear(Entity car) =>
        car.GetComponent<PlayerCarController>()?.currentGear ?? car.GetComponent<PlayerMotorcycleController>()!.currentGear;

    public static T Find<T>(Entity root, string name) where T : class =>
        root.FindDeep(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"'{root.Path}' has no {typeof(T).Name} on '{name}'");

    public bool FaultLogged(out string faults)
    {
        faults = string.Join("\n", Host.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().Take(10));
        return faults.Length > 0;
    }

    public void Dispose() => Host.Dispose();
}
