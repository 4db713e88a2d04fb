/*
 * Checks what copying an entity tree does with the references inside it. BuildCar makes a tree
 * whose Controller holds one reference of each interesting kind: into the tree, out of it, to
 * shared objects, in collections and in a closure. EntityTemplate takes that tree and Create
 * returns copies, which are compared with the original by identity. Further tests place copies in
 * a scene with Instantiate and contrast this with BuilderTemplate, which runs a function for each
 * copy.
 */
namespace Ravavad.Tests.Platform;

public class TemplateTests
{
    /// <summary>
    /// The radius tells the wheels apart: BuildCar gives the front 0.3 and the rear 0.35, so a
    /// swapped reference is noticed.
    /// </summary>
    public sealed class Wheel : Behaviour { public float Radius = 0.33f; }

    /// <summary>A plain record grouping references, like a car's four wheels.</summary>
    [CopiedPerInstance]
    public sealed class WheelSet { public Wheel? Front; public Wheel? Rear; }

    /// <summary>A plain class that has not asked to be copied: all copies share it.</summary>
    public sealed class Tuning { public float Grip = 1f; public Wheel? Favourite; }

    /// <summary>
    /// Implements IShared, so original and copies hold the same object and a change to it shows in
    /// all of them.
    /// </summary>
    public sealed class Material : IShared { public string Name = "paint"; }

    public sealed class Controller : Behaviour
    {
        public WheelSet Wheels = new();
        public List<Wheel> All = new();
        public Wheel[] ArrayOfWheels = [];
        public Entity? Needle;
        public Entity? Outside;
        public Material? Paint;
        public Tuning Tuning = new();
        public float[] Ratios = [3.5f, 2f];
        public Action? Listener;
        public int Clicks;
        /// <summary>
        /// Left out of copying: BuildCar puts an object here, yet a copy must start with null.
        /// </summary>
        [NotCopied] public object? RuntimeHandle;
        public void Click() => Clicks++;
    }

    /// <summary>
    /// Builds car with the children front, rear and dash, and needle below dash. The marker is a
    /// root of its own, so a reference to it leaves the tree. None of the entities belongs to a
    /// scene, which EntityTemplate requires.
    /// </summary>
    static (Entity root, Controller controller, Entity outside, Material paint) BuildCar()
    {
        var outside = new Entity("world marker");
        var paint = new Material();
        var root = new Entity("car") { Tag = "CIADA", Layer = 8 };
        Wheel front = root.CreateChild("front").Add(new Wheel { Radius = 0.3f });
        Wheel rear = root.CreateChild("rear").Add(new Wheel { Radius = 0.35f });
        var dash = root.CreateChild("dash");
        // Switched off so that the needle is inactive only through its parent; the copy must carry
        // over that state as well.
        dash.SetActive(false);
        var needle = dash.CreateChild("needle");
        var c = root.Add(new Controller
        {
            Needle = needle, Outside = outside, Paint = paint, RuntimeHandle = new object(),
        });
        // Points into the tree from an object that is not copied. Since the copies share this
        // Tuning, its Favourite goes on naming the original's front wheel.
        c.Tuning.Favourite = front;
        c.Wheels.Front = front;
        c.Wheels.Rear = rear;
        c.All.Add(front);
        c.All.Add(rear);
        // The opposite order to All, so a copy that filled collections in tree order and not
        // element by element would fail one of the two comparisons.
        c.ArrayOfWheels = [rear, front];
        var local = c;                 // a closure capturing a behaviour inside the tree
        // The delegate reaches the controller only through the captured variable, so copying has
        // to replace what the closure holds; otherwise a copy's listener would count clicks on the
        // original.
        c.Listener = () => local.Click();
        return (root, c, outside, paint);
    }

    [Fact]
    public void ACopyPointsAtItsOwnPartsAndSharesWhatLiesOutside()
    {
        var (root, original, outside, paint) = BuildCar();
        var template = new EntityTemplate(root);
        var copy = template.Create().GetComponent<Controller>()!;

        Assert.NotSame(original, copy);
        Assert.NotSame(original.Wheels, copy.Wheels);
        Assert.Same(copy.Entity.Find("front")!.GetComponent<Wheel>(), copy.Wheels.Front);
        Assert.Same(copy.Entity.Find("rear")!.GetComponent<Wheel>(), copy.Wheels.Rear);
        Assert.Equal(0.35f, copy.Wheels.Rear!.Radius);
        Assert.Equal([copy.Wheels.Front!, copy.Wheels.Rear], copy.All);
        Assert.Equal([copy.Wheels.Rear, copy.Wheels.Front!], copy.ArrayOfWheels);
        Assert.Same(copy.Entity.Find("dash/needle"), copy.Needle);
        Assert.False(copy.Needle!.ActiveInHierarchy);
        Assert.Same(outside, copy.Outside);
        Assert.Same(paint, copy.Paint);
        Assert.Same(original.Tuning, copy.Tuning);   // not marked: shared as it is, not remapped
        Assert.Same(original.Wheels.Front, copy.Tuning.Favourite);
        Assert.NotSame(original.Ratios, copy.Ratios);
        Assert.Equal(original.Ratios, copy.Ratios);
        Assert.Null(copy.RuntimeHandle);
        Assert.Equal("CIADA", copy.Entity.Tag);
        Assert.Equal(8, copy.Entity.Layer);

        copy.Listener!();
        Assert.Equal(1, copy.Clicks);      // the listener was rebound to the copy
        Assert.Equal(0, original.Clicks);

        // Copies do not share state with one another.
        var second = template.Create().GetComponent<Controller>()!;
        // The first copy must keep the 0.3 it got from the original although the second copy's
        // wheel is changed.
        second.Wheels.Front!.Radius = 1f;
        Assert.Equal(0.3f, copy.Wheels.Front!.Radius);
    }

    [Fact]
    public void InstantiatePlacesTheCopyAtAWorldPoseUnderAParentAndStartsIt()
    {
        using var host = new HeadlessHost();
        var (root, _, _, _) = BuildCar();
        var template = new EntityTemplate(root);
        Entity parent = null!;
        var scene = host.Load(s =>
        {
            parent = s.CreateEntity("parent");
            // The parent is moved and turned so that world and local poses differ. Taken as local,
            // the position (5, 0, 0) would end up at x = 100, and an identity rotation would come
            // out turned by 90 degrees.
            parent.LocalPosition = new Vector3(100, 0, 0);
            parent.LocalRotation = Euler.ToQuaternion(0, 90, 0);
        });
        var pose = Euler.ToQuaternion(0, -90, 0);
        var top = scene.Instantiate(template, new Vector3(1, 2, 3), pose);
        var child = scene.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity, parent);
        // With no parent given, the copy becomes a root of the scene.
        Assert.Contains(top, scene.Roots);
        Assert.Same(parent, child.Parent);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), child.Position) < 1e-3f);
        Assert.True(Rotations.AngleBetween(Quaternion.Identity, child.Rotation) < 0.01f);
        Assert.True(Rotations.AngleBetween(pose, top.Rotation) < 0.01f);
        Assert.True(top.GetComponent<Controller>()!.IsActiveAndEnabled);
        Assert.Null(root.Scene); // the template itself stays outside
    }

    [Fact]
    public void ABuilderTemplateMakesTheTreeAfresh()
    {
        // Counts the calls of the builder: two copies must mean two calls, so nothing is cached
        // between them.
        int built = 0;
        var template = new BuilderTemplate("box", () => { built++; return new Entity("box"); });
        var a = template.Create();
        var b = template.Create();
        Assert.NotSame(a, b);
        Assert.Equal(2, built);
        // The constructor of EntityTemplate refuses an entity that already lives in a scene.
        Assert.Throws<ArgumentException>(() =>
        {
            using var host = new HeadlessHost();
            var scene = host.Load(_ => { });
            return new EntityTemplate(scene.CreateEntity("in a scene"));
        });
    }
}
