/*
 * Checks how a car's views are switched and what follows from the switch: which view entity is
 * active, whether the driver's body or hands show, and whether the sound is muffled. Most tests
 * build their own Car, drive its toggler directly and read the entities' active flags. Where the
 * driver and the filter are checked, a host step comes between the switch and the check. The
 * mirror test needs no car: it uses its own host and delivers the camera moments by hand, in the
 * order cull, render, after render.
 */
using Ravavad.Cameras;
using Ravavad.Platform.Audio;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Cameras;

public class CameraSwitchingTests
{
    /// <summary>A car with its views: a chase view, a muffled cockpit view and a third view; a driver with body and hands.</summary>
    sealed class Car : IDisposable
    {
        public readonly HeadlessHost Host = new();
        /// <summary>
        /// These fields are filled inside the Load callback, and the tests read them as soon as the
        /// constructor returns. Filter stays null when the car has a single view.
        /// </summary>
        public Entity[] Views = null!;
        public CameraToggler Toggler = null!;
        public LowPassFilter Filter = null!;
        public Entity Pilot = null!, Hands = null!;

        /// <summary>
        /// emptyMiddle needs at least two views, because it clears index 1.
        /// </summary>
        public Car(int viewCount = 3, bool emptyMiddle = false)
        {
            Host.Load(s =>
            {
                var car = s.CreateEntity("Car");
                Views = new Entity[viewCount];
                for (int i = 0; i < viewCount; i++)
                {
                    Views[i] = car.CreateChild("View" + i);
                    Views[i].Add(new Camera());
                }
                if (viewCount > 1)
                {
                    Filter = Views[1].Add(new LowPassFilter());
                    Views[1].Add(new CameraMuffleEffect());
                }
                Pilot = car.CreateChild("Pilot");
                Hands = car.CreateChild("Hands");
                if (viewCount > 1) car.Add(new DisableWithCamera { targetCamera = Views[1].GetComponent<Camera>(), pilot = Pilot, hands = Hands });
                // The toggler gets a copy, so clearing an entry there leaves Views complete and
                // Active() can still look at each entity.
                var views = (Entity?[])Views.Clone();
                if (emptyMiddle) views[1] = null;
                Toggler = car.Add(new CameraToggler { Cameras = views });
            });
        }

        public int[] Active()
        {
            var on = new List<int>();
            for (int i = 0; i < Views.Length; i++) if (Views[i].ActiveSelf) on.Add(i);
            return on.ToArray();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheCameraButtonCyclesTheViews()
    {
        using var car = new Car();
        Assert.Equal([0], car.Active());
        var seen = new List<int>();
        // Four presses on three views go one past the wrap from 2 to 0. Single() also fails the
        // test if a press leaves no view or two views on.
        for (int press = 0; press < 4; press++)
        {
            car.Toggler.toggleCam();
            seen.Add(car.Active().Single());
        }
        Assert.Equal([1, 2, 0, 1], seen);
    }

    [Fact]
    public void SetCamOutsideTheArrayHidesEveryViewAndKeepsTheCycle()
    {
        using var car = new Car();
        car.Toggler.toggleCam();
        car.Toggler.setCam(5);
        Assert.Empty(car.Active());
        Assert.Equal(1, car.Toggler.currentCam);
        car.Toggler.toggleCam();
        Assert.Equal([2], car.Active()); // from currentCam, not from what setCam showed
    }

    [Fact]
    public void ASingleViewStaysOn()
    {
        using var car = new Car(viewCount: 1);
        car.Toggler.toggleCam();
        car.Toggler.toggleCam();
        Assert.Equal([0], car.Active());
    }

    [Fact]
    public void AnEmptyEntryIsSkippedOnCreationAndStopsASwitchWhereItIs()
    {
        // View1 still exists in the scene, but the toggler holds null in its place. View 2 being
        // off afterwards shows that creation went on past the gap.
        using var car = new Car(emptyMiddle: true);
        Assert.True(car.Views[0].ActiveSelf);
        Assert.False(car.Views[2].ActiveSelf);
        // The switch throws; a button calls it inside the loop's guard, which turns that into a logged fault.
        Assert.Throws<InvalidOperationException>(() => car.Toggler.setCam(2));
        Assert.False(car.Views[0].ActiveSelf); // switched before the empty entry
        Assert.False(car.Views[2].ActiveSelf); // never reached
    }

    [Fact]
    public void TheCockpitViewHidesTheDriversBodyAndMufflesTheSound()
    {
        using var car = new Car();
        car.Host.Step();
        Assert.True(car.Pilot.ActiveSelf);
        Assert.False(car.Hands.ActiveSelf);
        Assert.False(car.Filter.IsActiveAndEnabled);

        car.Toggler.toggleCam();
        car.Host.Step();
        Assert.False(car.Pilot.ActiveSelf);
        Assert.True(car.Hands.ActiveSelf);
        Assert.True(car.Filter.IsActiveAndEnabled);
        Assert.Contains(car.Filter, car.Host.Scene!.Service<AudioWorld>().LowPassFilters);

        car.Toggler.toggleCam();
        car.Host.Step();
        Assert.True(car.Pilot.ActiveSelf);
        Assert.False(car.Hands.ActiveSelf);
        // Enabled is the filter's own flag. IsActiveAndEnabled would be false here merely because
        // the cockpit view is inactive, so it would not show that the filter was switched off.
        Assert.False(car.Filter.Enabled);

        car.Toggler.setCam(1);
        car.Host.Step();
        Assert.True(car.Filter.IsActiveAndEnabled); // back on with its view
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMirrorCameraDrawsLeftAndRightSwapped(bool flip)
    {
        using var host = new HeadlessHost();
        Entity mirror = null!;
        host.Load(s =>
        {
            mirror = s.CreateEntity("Mirror");
            mirror.Add(new Camera());
            mirror.Add(new MirrorCameraScript { flipHorizontal = flip });
        });
        var camera = mirror.GetComponent<Camera>()!;
        camera.WorldToCameraMatrix = Matrix4x4.CreateTranslation(100f, 0f, 0f); // a stale override is dropped
        var graphics = Graphics.Of(host.Loop);

        host.Loop.DeliverCameraMoment(mirror, CameraMoment.BeforeCull);
        // The vector is a row, so the view matrix applies first and the projection second. The
        // check below that W is positive ensures the sign comes from X and not from a point behind
        // the camera.
        var clip = Vector4.Transform(new Vector4(1f, 0f, 5f, 1f), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        Assert.Equal(flip ? -1 : 1, Math.Sign(clip.X / clip.W)); // a point on the right of the view
        Assert.True(clip.W > 0f);

        host.Loop.DeliverCameraMoment(mirror, CameraMoment.BeforeRender);
        // Mirroring one axis reverses the winding of triangles, so culling must be inverted while
        // the mirror draws. It has to be restored afterwards, or later cameras would cull the
        // wrong faces.
        Assert.Equal(flip, graphics.InvertCulling);
        host.Loop.DeliverCameraMoment(mirror, CameraMoment.AfterRender);
        Assert.False(graphics.InvertCulling);
    }
}
