using Jitter2;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.Physics;

/// <summary>
/// A seeded drive is repeatable only if the contacts of a step are solved in the same order
/// every time. The library keeps its candidate pairs in a table hashed with the process's random
/// hash seed, so in its fast mode the order it solves two contacts of one step in (a car
/// touching another with two of its shapes) changes from one process to the next, and the same
/// drive takes one of two paths. Within one process the seed is fixed, so no second run here can
/// show that; what is checked is that every scene's world sorts its contacts before solving them.
/// </summary>
public class RepeatableContactTests
{
    [Fact]
    public void EveryScenesWorldSolvesItsContactsInARepeatableOrder()
    {
        using var host = new HeadlessHost();
        host.Load(s => Box(s, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f)));
        Assert.Equal(SolveMode.Deterministic, host.Physics().Native.SolveMode);
    }
}
