using Ravavad.Content.Geometry;
using Ravavad.Content.Maps;

namespace Ravavad.Content.Fleet;

/// <summary>
/// Builds the visible model of a fleet entry from its data: body, glass, lamps, livery,
/// beacons, cabin, wheels, anchors for the cameras and the body's box colliders. The result
/// is a detached tree; the driving template adds the physics body, the controller and the
/// cameras to it.
/// </summary>
public static class CarModelBuilder
{
    /// <param name="paint">The body paint to use, shared with other models of the car; null gives the model its own.</param>
    public static CarModel Build(FleetEntry entry, Material? paint = null)
    {
        var car = new CarParts(entry, paint);
        // Truck and Tractor share one builder. Any body type not named here falls to
        // ProfiledShape, so a new BodyType value builds as a profiled car until it gets its own
        // case.
        switch (entry.Body)
        {
            case BodyType.Motorcycle: MotorcycleShape.Build(car); break;
            case BodyType.Formula: FormulaShape.Build(car); break;
            case BodyType.Truck:
            case BodyType.Tractor: TruckShape.Build(car); break;
            default: ProfiledShape.Build(car); break;
        }
        return car.Finish();
    }
}

/// <summary>
/// The car being built: its entities, its materials and one mesh builder per material of the
/// body. Shape builders add geometry in car space (root at the origin, ground at
/// <see cref="Ground"/>).
/// </summary>
sealed class CarParts
{
    public readonly FleetEntry Entry;
    public readonly Dimensions D;
    public readonly CarMaterials M;
    public readonly Entity Root;
    public readonly Entity Body;
    /// <summary>
    /// Geometry waiting to be baked, keyed by material, so however many pieces share a material
    /// they end up in one mesh. Only On adds to it and Finish empties it into entities under Body.
    /// </summary>
    readonly Dictionary<Material, MeshBuilder> body = new();
    readonly List<Entity> wheels = new();
    readonly List<Entity> brakeLights = new();
    /// <summary>
    /// Each entity that carries a body box, once, however many boxes it has.
    /// </summary>
    readonly List<Entity> colliders = new();

    public CarParts(FleetEntry entry, Material? paint = null)
    {
        Entry = entry;
        D = entry.Dimensions;
        M = new CarMaterials(entry, paint);
        Root = new Entity(entry.Key) { Tag = entry.Tag, Layer = GameLayers.Vehicles };
        // Body is never moved off the root here, so geometry added through On or Part can use
        // car-space coordinates directly.
        Body = Root.CreateChild("Body");
    }

    /// <summary>
    /// Negative or zero, because the root lies above the ground: an origin height of 0.5 puts the
    /// ground at y = -0.5, and Y(0.3) then gives -0.2.
    /// </summary>
    public float Ground => -D.OriginHeight;
    public float HalfLength => D.Length / 2;
    public float HalfWidth => D.Width / 2;

    /// <summary>Height above the ground as a car-space y.</summary>
    public float Y(float heightAboveGround) => Ground + heightAboveGround;

    /// <summary>z of the front and rear axles: the front overhang takes <paramref name="frontShare"/> of the overhangs.</summary>
    public (float front, float rear) Axles(float frontShare)
    {
        // Overhang is the length beyond the axles, front and rear together. With length 4.5,
        // wheelbase 2.5 and frontShare 0.45 it is 2, so the front axle lies at 2.25 - 0.9 = 1.35
        // and the rear at -2.25 + 1.1 = -1.15, which are 2.5 apart again. Whatever the share, the
        // wheelbase is kept.
        float overhang = D.Length - D.Wheelbase;
        return (HalfLength - overhang * frontShare, -HalfLength + overhang * (1 - frontShare));
    }

    /// <summary>
    /// Returns the shared builder for a material, making it on first use. Callers that change its
    /// Transform must put it back, since the next piece of the same material goes through the same
    /// builder.
    /// </summary>
    public MeshBuilder On(Material m)
    {
        if (!body.TryGetValue(m, out var b)) body[m] = b = new MeshBuilder();
        return b;
    }

    /// <summary>A part with its own entity (a lamp that is switched, a beacon lens).</summary>
    public Entity Part(string name, Material material, Action<MeshBuilder> shape, Entity? parent = null)
    {
        // Hangs under Body by default, with the body meshes, while Lamp hangs under Root by
        // default. The mesh is baked at once and so bypasses the per-material builders.
        var e = (parent ?? Body).CreateChild(name);
        var b = new MeshBuilder();
        shape(b);
        e.Add(new MeshRenderer(b.ToMesh(Entry.Key + " " + name), material));
        return e;
    }

    /// <summary>A point lamp entity of the car: daylight drowns it (a beacon's light shows on the road only as the sky darkens).</summary>
    public Entity Lamp(string name, Vector3 position, Color color, float intensity, float range, Entity? parent = null)
    {
        var e = (parent ?? Root).CreateChild(name);
        e.LocalPosition = position;
        e.Add(new Light { Kind = LightKind.Point, Color = color, Intensity = intensity, Range = range, FadesInDaylight = true });
        return e;
    }

    /// <summary>
    /// An empty entity directly under the root that marks a position and a facing in car space, for
    /// a camera to use.
    /// </summary>
    public Entity Anchor(string name, Vector3 position, Quaternion rotation)
    {
        var e = Root.CreateChild(name);
        e.LocalPosition = position;
        e.LocalRotation = rotation;
        return e;
    }

    /// <summary>A body box collider carrying the car's tag.</summary>
    public void Collider(Entity on, Vector3 center, Vector3 size)
    {
        on.Tag = Entry.Tag;
        on.Layer = GameLayers.Vehicles;
        on.Add(new BoxCollider { Center = center, Size = size });
        // One entity may take several boxes, so it is listed only the first time.
        if (!colliders.Contains(on)) colliders.Add(on);
    }

    /// <summary>
    /// An extra holder for boxes, for instance one that needs its own transform. It has no tag or
    /// layer of its own until Collider is called on it.
    /// </summary>
    public Entity ColliderChild(string name)
    {
        var e = Root.CreateChild(name);
        return e;
    }

    /// <summary>A wheel entity at its axle, the tyre on the entity and the rim on a child.</summary>
    public Entity Wheel(string name, Vector3 axle, float radius, float width)
    {
        var e = Root.CreateChild(name);
        e.LocalPosition = axle;
        var tyre = new MeshBuilder();
        // Each layer of the wheel is a little wider than the one below, so that their faces never
        // coincide: for a width of 0.2 the tyre is 0.2, its inner ring 0.204, the rim 0.208, the
        // spokes 0.22 and the hub 0.228. Keep that order when changing a factor.
        tyre.AddCylinderX(Vector3.Zero, radius, width, 18);
        tyre.AddCylinderX(Vector3.Zero, radius * 0.86f, width * 1.02f, 18, caps: false);
        e.Add(new MeshRenderer(tyre.ToMesh(Entry.Key + " tyre"), M.Tyre));
        var rim = new MeshBuilder();
        float rimR = radius * 0.62f;
        rim.AddCylinderX(Vector3.Zero, rimR, width * 1.04f, 12);
        // Spokes stand proud of both faces, so the spin shows from either side.
        for (int s = 0; s < 5; s++)
        {
            // Five spokes, 72 degrees apart. Each box is centred at half the rim radius and is 0.8
            // of it long, so it runs from 0.1 to 0.9 of the radius; the hub, 0.25 of the radius,
            // hides the inner ends.
            float a = s * MathF.Tau / 5;
            rim.Transform = Matrix4x4.CreateRotationX(-a);
            rim.AddBox(new Vector3(0, rimR * 0.5f, 0), new Vector3(width * 1.1f, rimR * 0.8f, rimR * 0.22f));
        }
        rim.Transform = Matrix4x4.Identity;
        rim.AddCylinderX(Vector3.Zero, rimR * 0.25f, width * 1.14f, 8);
        var rimEntity = e.CreateChild("Rim");
        rimEntity.Add(new MeshRenderer(rim.ToMesh(Entry.Key + " rim"), M.Rim));
        // Wheels are listed in the order of these calls, so a shape must make its front wheels
        // first to keep the front-first order that CarModel promises.
        wheels.Add(e);
        return e;
    }

    public void AddBrakeLight(Entity e) => brakeLights.Add(e);

    // Set by the shape builders.
    public Entity? HeadlightLeft, HeadlightRight, Dashboard, SteeringWheel, Driver, DriverHead, Mirror, ChaseTarget, HoodView;
    public BeaconParts? Beacons;
    /// <summary>
    /// Finish does not check these, because which of them are null tells a car from a motorcycle.
    /// </summary>
    public Entity? WheelFR, WheelFL, WheelRR, WheelRL, WheelFront, WheelRear;

    /// <summary>
    /// Call it once, after the shape is complete: each call would create the body mesh entities
    /// again. The model receives the wheel, brake lamp and collider lists themselves, not copies.
    /// </summary>
    public CarModel Finish()
    {
        foreach (var (material, builder) in body)
        {
            // On makes a builder as soon as it is asked for one, so a material may have been
            // requested without receiving any geometry.
            if (builder.IsEmpty) continue;
            var e = Body.CreateChild(material.Name);
            e.Add(new MeshRenderer(builder.ToMesh(Entry.Key + " " + material.Name), material));
        }
        // The message names the shape and the car, so a shape builder that forgot a part is found
        // at once. Cabin and Headlamps set all the checked parts except ChaseTarget, which the
        // shape must set itself.
        string Missing(string what) => $"the {Entry.Body} shape of '{Entry.Key}' made no {what}";
        return new CarModel
        {
            Entry = Entry,
            Root = Root,
            Body = Body,
            WheelFR = WheelFR, WheelFL = WheelFL, WheelRR = WheelRR, WheelRL = WheelRL,
            WheelFront = WheelFront, WheelRear = WheelRear,
            Wheels = wheels,
            Paint = M.Paint,
            brakeMaterial = M.Brake,
            brakeMaterial2 = M.Brake2,
            BrakeLights = brakeLights,
            HeadlightLeft = HeadlightLeft ?? throw new InvalidOperationException(Missing("headlamps")),
            HeadlightRight = HeadlightRight ?? throw new InvalidOperationException(Missing("headlamps")),
            Beacons = Beacons,
            Dashboard = Dashboard ?? throw new InvalidOperationException(Missing("dashboard")),
            SteeringWheel = SteeringWheel ?? throw new InvalidOperationException(Missing("steering wheel")),
            Driver = Driver ?? throw new InvalidOperationException(Missing("driver")),
            DriverHead = DriverHead ?? throw new InvalidOperationException(Missing("driver's head anchor")),
            Mirror = Mirror ?? throw new InvalidOperationException(Missing("mirror anchor")),
            ChaseTarget = ChaseTarget ?? throw new InvalidOperationException(Missing("chase target")),
            HoodView = HoodView ?? throw new InvalidOperationException(Missing("bonnet view")),
            ColliderEntities = colliders,
        };
    }

    // ------------------------------------------------------------------ shared pieces

    /// <summary>A box from a to b (its long axis), <paramref name="width"/> across in x-ish and <paramref name="thickness"/> deep.</summary>
    public static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float width, float thickness)
    {
        var axis = to - from;
        float len = axis.Length();
        // Points that nearly coincide give no direction, and dividing by their distance would fill
        // the frame with invalid numbers, so nothing is drawn.
        if (len < 1e-5f) return;
        var dir = axis / len;
        // A frame whose y runs along the beam.
        var side = MathF.Abs(Vector3.Dot(dir, Vector3.UnitX)) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        // The helper axis must not be parallel to the beam, or the cross product vanishes; beams
        // close to the x axis therefore use z. An upright beam gets width along x and thickness
        // along z, while a beam along x gets width along z and thickness along y.
        var z = Vector3.Normalize(Vector3.Cross(side, dir));
        var x = Vector3.Cross(dir, z);
        var frame = new Matrix4x4(x.X, x.Y, x.Z, 0, dir.X, dir.Y, dir.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        var old = b.Transform;
        // Row vectors apply left to right: turn the box onto the beam, move it to the midpoint,
        // then apply whatever transform the caller had set. Being centred and len long, the box
        // ends exactly at the two points.
        b.Transform = frame * Matrix4x4.CreateTranslation((from + to) / 2) * old;
        b.AddBox(Vector3.Zero, new Vector3(width, len, thickness));
        b.Transform = old;
    }

    /// <summary>
    /// Where the lower body is solid up to the belt line, its top inside the glasshouse is the
    /// cabin's floor as the driver sees it over the lap: a sheet of trim just above
    /// <paramref name="bodyTop"/>, dark as a footwell in the dashboard's shade, keeps the body's
    /// paint out of the cabin.
    /// </summary>
    public void CabinFloor(float bodyTop, float halfWidth, float zBack, float zFront) =>
        On(M.Trim).AddBox(new Vector3(0, bodyTop + 0.006f, (zBack + zFront) / 2), new Vector3(halfWidth * 2, 0.01f, zFront - zBack));

    /// <summary>
    /// The cabin: seats, dashboard, steering wheel with the driver's hands, the seated driver,
    /// and the camera anchors. <paramref name="hip"/> is the driver's hip point.
    /// </summary>
    public void Cabin(Vector3 hip, float dashTopY, float dashFrontZ, float cabinHalfWidth, float mirrorY, float mirrorZ, float hoodY, float hoodZ)
    {
        var seat = On(M.Interior);
        float seatX = hip.X;
        seat.AddBox(new Vector3(seatX, hip.Y - 0.08f, hip.Z), new Vector3(0.48f, 0.12f, 0.5f));
        Beam(seat, new Vector3(seatX, hip.Y - 0.05f, hip.Z - 0.25f), new Vector3(seatX, hip.Y + 0.6f, hip.Z - 0.38f), 0.46f, 0.1f);
        // Only a wide cabin gets a second seat, mirrored across the car's centre line. On a narrow
        // one the two would collide or stick out.
        if (cabinHalfWidth > 0.5f)
        {
            seat.AddBox(new Vector3(-seatX, hip.Y - 0.08f, hip.Z), new Vector3(0.48f, 0.12f, 0.5f));
            Beam(seat, new Vector3(-seatX, hip.Y - 0.05f, hip.Z - 0.25f), new Vector3(-seatX, hip.Y + 0.6f, hip.Z - 0.38f), 0.46f, 0.1f);
        }

        var wheelPos = new Vector3(seatX, hip.Y + 0.36f, hip.Z + 0.52f);
        // The dashboard reaches back from dashFrontZ to 0.12 ahead of the steering wheel, but is
        // at least 0.2 deep. With the wheel at z 0.52, a front at 1.0 gives a depth of 0.36, while
        // a front at 0.7 would give 0.06 and is raised to 0.2.
        float dashDepth = MathF.Max(0.2f, dashFrontZ - (wheelPos.Z + 0.12f));
        Dashboard = Root.CreateChild("Dashboard");
        var dash = new MeshBuilder();
        dash.AddBox(new Vector3(0, dashTopY - 0.1f, dashFrontZ - dashDepth / 2), new Vector3(cabinHalfWidth * 2 * 0.96f, 0.2f, dashDepth));
        dash.AddBox(new Vector3(seatX, dashTopY + 0.02f, wheelPos.Z + 0.2f), new Vector3(0.36f, 0.08f, 0.1f)); // instrument hood
        Dashboard.Add(new MeshRenderer(dash.ToMesh(Entry.Key + " dashboard"), M.Trim));

        SteeringWheel = Root.CreateChild("Steering Wheel");
        SteeringWheel.LocalPosition = wheelPos;
        SteeringWheel.LocalRotation = Euler.ToQuaternion(25f, 0, 0);
        var sw = new MeshBuilder();
        sw.AddTorus(Vector3.Zero, 0.18f, 0.018f, 16, 6);
        sw.AddBox(Vector3.Zero, new Vector3(0.34f, 0.03f, 0.03f));
        sw.AddBox(new Vector3(0, -0.08f, 0), new Vector3(0.03f, 0.16f, 0.03f));
        sw.AddCylinderZ(new Vector3(0, 0, 0.1f), 0.03f, 0.03f, 0.2f, 6);
        SteeringWheel.Add(new MeshRenderer(sw.ToMesh(Entry.Key + " steering wheel"), M.Trim));
        // The hands are children of the steering wheel and so turn with it. Their offset of 0.17
        // across and 0.07 up is about 0.184 from the hub, which puts them on the ring of radius
        // 0.18.
        foreach (var side in new[] { -1f, 1f })
        {
            var hand = SteeringWheel.CreateChild(side < 0 ? "Hand Left" : "Hand Right");
            hand.LocalPosition = new Vector3(side * 0.17f, 0.07f, -0.02f);
            var hb = new MeshBuilder();
            hb.AddSphere(Vector3.Zero, 0.045f, 8, 4);
            hand.Add(new MeshRenderer(hb.ToMesh(Entry.Key + " hand"), M.Skin));
        }

        Driver = Root.CreateChild("Driver");
        var cloth = new MeshBuilder();
        var shoulders = new Vector3(seatX, hip.Y + 0.55f, hip.Z - 0.14f);
        Beam(cloth, new Vector3(seatX, hip.Y, hip.Z - 0.05f), shoulders, 0.38f, 0.22f);
        Beam(cloth, new Vector3(seatX - 0.1f, hip.Y + 0.02f, hip.Z), new Vector3(seatX - 0.1f, hip.Y + 0.05f, hip.Z + 0.45f), 0.14f, 0.14f);
        Beam(cloth, new Vector3(seatX + 0.1f, hip.Y + 0.02f, hip.Z), new Vector3(seatX + 0.1f, hip.Y + 0.05f, hip.Z + 0.45f), 0.14f, 0.14f);
        // The arms belong to the driver's own mesh and stay still when the wheel turns; they are
        // aimed at where the hands are with the wheel straight.
        var handsAtRest = wheelPos + new Vector3(0, 0.02f, -0.05f);
        Beam(cloth, shoulders + new Vector3(-0.17f, 0, 0), handsAtRest + new Vector3(-0.17f, 0, 0), 0.09f, 0.09f);
        Beam(cloth, shoulders + new Vector3(0.17f, 0, 0), handsAtRest + new Vector3(0.17f, 0, 0), 0.09f, 0.09f);
        Driver.Add(new MeshRenderer(cloth.ToMesh(Entry.Key + " driver"), M.Cloth));
        var head = Driver.CreateChild("Head");
        var hb2 = new MeshBuilder();
        hb2.AddSphere(new Vector3(seatX, hip.Y + 0.72f, hip.Z - 0.1f), 0.11f, 10, 6);
        head.Add(new MeshRenderer(hb2.ToMesh(Entry.Key + " head"), M.Skin));

        // The eye point is a separate anchor under the root, 0.02 above and 0.08 ahead of the
        // centre of the head sphere. Change both if the driver's posture changes.
        DriverHead = Anchor("Driver Head", new Vector3(seatX, hip.Y + 0.74f, hip.Z - 0.02f), Quaternion.Identity);
        Mirror = Anchor("Mirror", new Vector3(0, mirrorY, mirrorZ), Euler.ToQuaternion(0, 180, 0));
        HoodView = Anchor("Hood View", new Vector3(0, hoodY, hoodZ), Quaternion.Identity);
    }

    /// <summary>Headlamp light entities ahead of the two lenses.</summary>
    public void Headlamps(Vector3 left, Vector3 right)
    {
        var warm = new Color(1f, 0.95f, 0.8f);
        HeadlightLeft = Lamp("Headlight Left", left + new Vector3(0, 0, 0.6f), warm, 1.6f, 22f);
        HeadlightRight = Lamp("Headlight Right", right + new Vector3(0, 0, 0.6f), warm, 1.6f, 22f);
    }

    /// <summary>A roof bar with the beacon pattern's lenses and lamps, centred at <paramref name="top"/> (its underside).</summary>
    public void BeaconBar(Vector3 top, float halfWidth)
    {
        var pattern = Entry.Beacon;
        // Leaves Beacons null, which marks a car without beacons.
        if (pattern == BeaconPattern.None) return;
        var p = new BeaconParts();
        halfWidth = MathF.Min(halfWidth, 0.62f);
        On(M.Trim).AddBox(top + new Vector3(0, 0.03f, 0), new Vector3(halfWidth * 2, 0.06f, 0.26f));
        var red = new Color(1f, 0.05f, 0.04f);
        var blue = new Color(0.1f, 0.25f, 1f);
        var white = new Color(1f, 1f, 1f);
        Material Lens(string name, Color c) => CarMaterials.Glowing(Entry.Key + " beacon " + name, c * 0.6f + new Color(0, 0, 0, 0.4f), c * 3f, on: false);
        // Pods span 0.06 to 0.18 above the bar's underside, so they stand right on the 0.06 high
        // bar. x0 must be below x1, which needs a halfWidth clearly above the gaps used below.
        Entity Pod(string name, Material m, float x0, float x1) =>
            Part(name, m, b => b.AddBeveledBox(top + new Vector3((x0 + x1) / 2, 0.12f, 0), new Vector3(x1 - x0, 0.12f, 0.22f), 0.03f));
        Entity Light(string name, float x, Color c) => Lamp(name, top + new Vector3(x, 0.3f, 0), c, 2.2f, 14f);
        float w = halfWidth;
        // A new pattern needs a case here; without one the bar stays bare and Beacons holds only
        // nulls.
        switch (pattern)
        {
            case BeaconPattern.Sirens:
                p.red = Lens("red", red); p.blue = Lens("blue", blue);
                Pod("Beacon Red", p.red, -w, -0.04f); Pod("Beacon Blue", p.blue, 0.04f, w);
                p.redlight = Light("redlight", -w / 2, red); p.bluelight = Light("bluelight", w / 2, blue);
                break;
            // Both pods share one material and there is a single lamp in the middle, so the two
            // sides can only flash together.
            case BeaconPattern.SirenBlue:
                p.blue = Lens("blue", blue);
                Pod("Beacon Blue Left", p.blue, -w, -0.04f); Pod("Beacon Blue Right", p.blue, 0.04f, w);
                p.bluelight = Light("bluelight", 0, blue);
                break;
            // Three equal thirds with gaps of 0.04. For w = 0.6 red covers -0.6 to -0.22, white
            // -0.18 to 0.18 and blue 0.22 to 0.6, with the lamps at -0.4, 0 and 0.4.
            case BeaconPattern.SirensZiyelo:
                p.red = Lens("red", red); p.blue = Lens("blue", blue); p.white = Lens("white", white);
                Pod("Beacon Red", p.red, -w, -w / 3 - 0.02f); Pod("Beacon White", p.white, -w / 3 + 0.02f, w / 3 - 0.02f); Pod("Beacon Blue", p.blue, w / 3 + 0.02f, w);
                p.redlight = Light("redlight", -2 * w / 3, red); p.whitelight = Light("whitelight", 0, white); p.bluelight = Light("bluelight", 2 * w / 3, blue);
                break;
            case BeaconPattern.SirensCrown:
                p.red = Lens("red", red); p.white = Lens("white", white);
                Pod("Beacon Red", p.red, -w, -0.04f); Pod("Beacon White", p.white, 0.04f, w);
                p.redlight = Light("redlight", -w / 2, red); p.whitelight = Light("whitelight", w / 2, white);
                // Copies the references as they are now, so Headlamps must already have run, or
                // both stay null.
                p.HeadlightLeft = HeadlightLeft; p.HeadlightRight = HeadlightRight;
                break;
        }
        Beacons = p;
    }

    /// <summary>The Crown pattern's own lamp materials (reverse, headlamp and blinker of each side).</summary>
    public (Material revL, Material revR, Material headL, Material headR, Material blinkL, Material blinkR) CornerLampMaterials()
    {
        // Other cars use one material per kind of lamp for both sides. The Crown pattern switches
        // left and right separately and needs a material for each. Use the same returned tuple for
        // the lamp meshes and for ExposeCornerLamps, so that the pattern switches the materials
        // the lamps really wear.
        if (Entry.Beacon != BeaconPattern.SirensCrown)
            return (M.Reverse, M.Reverse, M.Headlamp, M.Headlamp, M.Blinker, M.Blinker);
        var c = (
            CarMaterials.Glowing(Entry.Key + " ReverseLightLeft", new Color(0.85f, 0.85f, 0.85f), new Color(1.5f, 1.5f, 1.5f), false),
            CarMaterials.Glowing(Entry.Key + " ReverseLightRight", new Color(0.85f, 0.85f, 0.85f), new Color(1.5f, 1.5f, 1.5f), false),
            CarMaterials.Glowing(Entry.Key + " HeadlightSirenLeft", new Color(0.95f, 0.95f, 0.88f), new Color(2f, 2f, 1.8f), true),
            CarMaterials.Glowing(Entry.Key + " HeadlightSirenRight", new Color(0.95f, 0.95f, 0.88f), new Color(2f, 2f, 1.8f), true),
            CarMaterials.Glowing(Entry.Key + " BlinkerSirenLeft", new Color(0.85f, 0.45f, 0.05f), new Color(2f, 0.9f, 0.05f), false),
            CarMaterials.Glowing(Entry.Key + " BlinkerSirenRight", new Color(0.85f, 0.45f, 0.05f), new Color(2f, 0.9f, 0.05f), false));
        return c;
    }

    /// <summary>Hands the Crown pattern its lamp materials once the beacon bar exists.</summary>
    public void ExposeCornerLamps((Material revL, Material revR, Material headL, Material headR, Material blinkL, Material blinkR) c)
    {
        // Does nothing, without an error, if BeaconBar has not run yet.
        if (Beacons == null || Entry.Beacon != BeaconPattern.SirensCrown) return;
        Beacons.ReverseLightLeft = c.revL; Beacons.ReverseLightRight = c.revR;
        Beacons.HeadlightSirenLeft = c.headL; Beacons.HeadlightSirenRight = c.headR;
        Beacons.BlinkerSirenLeft = c.blinkL; Beacons.BlinkerSirenRight = c.blinkR;
    }
}
