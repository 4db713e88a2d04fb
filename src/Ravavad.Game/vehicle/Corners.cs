namespace Ravavad.Vehicle;

/// <summary>
/// A car's four wheels in the order its controllers list them: front right, front left, rear
/// right, rear left. Groups of per-wheel fields reach their entries by corner through
/// <see cref="Of"/>, so the controllers handle the four wheels in one loop.
/// </summary>
internal static class Corners
{
    public const int Count = 4;

    /// <summary>The corners' short names, in order.</summary>
    public static readonly string[] Names = ["FR", "FL", "RR", "RL"];

    /// <summary>The field at a corner, from the four in corner order.</summary>
    public static ref T Of<T>(int corner, ref T fr, ref T fl, ref T rr, ref T rl)
    {
        switch (corner)
        {
            case 0: return ref fr;
            case 1: return ref fl;
            case 2: return ref rr;
            case 3: return ref rl;
            default: throw new ArgumentOutOfRangeException(nameof(corner), corner, "a car has corners 0 to 3");
        }
    }
}
