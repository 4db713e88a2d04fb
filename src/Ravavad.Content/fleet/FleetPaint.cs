using System.Runtime.CompilerServices;

namespace Ravavad.Content.Fleet;

/// <summary>
/// The body paint of every car of the fleet, one material per car for a whole run of the game:
/// the garage's display model and the car's driving template both use it, so a colour picked in
/// the garage shows on the map in the same run. It is not stored; each run starts from the
/// fleet's colours. Maps build on a worker thread, so the lookup is thread-safe.
/// </summary>
public sealed class FleetPaint : IShared
{
    static readonly ConditionalWeakTable<GameLoop, FleetPaint> perLoop = new();
    readonly Material?[] paints = new Material?[FleetData.All.Count];

    /// <summary>The paints of one run (one game loop).</summary>
    public static FleetPaint Of(GameLoop loop) => perLoop.GetValue(loop, static _ => new FleetPaint());

    public Material For(FleetEntry entry)
    {
        lock (paints) return paints[entry.Index] ??= CarMaterials.NewPaint(entry);
    }

    public Material For(int carIndex) => For(FleetData.All[carIndex]);
}
