using Ravavad.Content.Cars;

namespace Ravavad.Tests.Cars;

public class CarWarmUpTests
{
    /// <summary>
    /// The warm-up is only worth its time while its car goes through what a car's first seconds
    /// hold: it must start the engine, change up at least once and slide the rear wheels (a
    /// change to the car or to its drive that skips one of these leaves that code cold again).
    /// </summary>
    [Fact]
    public void ItsCarStartsChangesUpAndSlides()
    {
        var course = CarWarmUp.Drive();
        Assert.Equal(2, course.EngineState);
        Assert.True(course.HighestGear >= 1, $"highest gear {course.HighestGear}");
        Assert.True(course.Slid);
    }

    /// <summary>
    /// The motorcycle's controller is its own code: the warm-up must ride the fleet's motorcycle
    /// off and turn its front wheel too, or a two-wheeler's first frames on a map compile it.
    /// </summary>
    [Fact]
    public void ItsMotorcycleRidesOffAndSteers()
    {
        var course = CarWarmUp.Drive();
        Assert.True(course.BikeTopSpeed > 3f, $"top speed {course.BikeTopSpeed} m/s");
        Assert.True(course.BikeSteer > 1f, $"steer {course.BikeSteer} degrees");
    }
}
