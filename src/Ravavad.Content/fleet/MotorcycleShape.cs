/*
 * Build fills a CarParts with a motorcycle made mostly of fixed measurements, where only the parts
 * placed from zf, zr, r or the ride height follow the entry's dimensions. Heights are given above
 * ground and pass through car.Y, while x runs to the right and z forwards from midway between the
 * axles. Static pieces go into the shared builders from car.On, and pieces that need their own
 * node become children of car.Root. The handlebar has to be placed before the rider is built,
 * because the arms reach for its position.
 */
using Ravavad.Content.Geometry;

namespace Ravavad.Content.Fleet;

/// <summary>The motorcycle: two wheels, frame, tank, seat, handlebar with the rider's hands, a rider.</summary>
static class MotorcycleShape
{
    public static void Build(CarParts car)
    {
        var d = car.D;
        float r = d.WheelRadius;
        // The axles lie evenly about z = 0. Frame, tank and seat keep their z whatever the
        // wheelbase, so a very different wheelbase stretches only the beams that run to the axles.
        float zf = d.Wheelbase / 2, zr = -d.Wheelbase / 2;
        var paint = car.On(car.M.Paint);
        var trim = car.On(car.M.Trim);
        var chrome = car.On(car.M.Chrome);

        float wy = car.Y(r);
        car.WheelFront = car.Wheel("Wheel Front", new Vector3(0, wy, zf), r, 0.11f);
        car.WheelRear = car.Wheel("Wheel Rear", new Vector3(0, wy, zr), r, 0.13f);

        var head = new Vector3(0, car.Y(0.92f), zf - 0.22f);
        var pivot = new Vector3(0, car.Y(0.42f), -0.12f);
        // The same side offset at both ends keeps each pair of beams parallel. At 0.09 out and
        // 0.04 wide, a fork leg's inner face is at 0.07, clear of the front tyre's half width of
        // 0.055.
        foreach (var side in new[] { -0.09f, 0.09f })
        {
            CarParts.Beam(chrome, new Vector3(side, wy, zf), head + new Vector3(side, 0, 0), 0.04f, 0.04f);
            CarParts.Beam(trim, new Vector3(side, wy, zr), pivot + new Vector3(side, 0, 0), 0.05f, 0.06f);
        }
        CarParts.Beam(trim, head, pivot, 0.07f, 0.07f);
        paint.AddBeveledBox(new Vector3(0, car.Y(0.88f), 0.2f), new Vector3(0.32f, 0.22f, 0.5f), 0.08f);
        trim.AddBeveledBox(new Vector3(0, car.Y(0.82f), -0.3f), new Vector3(0.28f, 0.1f, 0.6f), 0.04f);
        paint.AddBeveledBox(new Vector3(0, car.Y(0.8f), -0.72f), new Vector3(0.22f, 0.14f, 0.34f), 0.05f);
        trim.AddBeveledBox(new Vector3(0, car.Y(0.45f), 0.08f), new Vector3(0.3f, 0.3f, 0.4f), 0.05f);
        chrome.AddCylinderZ(new Vector3(0.14f, car.Y(0.35f), -0.45f), 0.05f, 0.06f, 0.7f, 10);
        // The mudguard is 0.04 thick and centred 0.05 above the tyre's top at 2r, which leaves a
        // gap of 0.03.
        paint.AddBeveledBox(new Vector3(0, car.Y(2 * r + 0.05f), zf), new Vector3(0.14f, 0.04f, 0.5f), 0.02f);

        car.On(car.M.Headlamp).AddCylinderZ(new Vector3(0, car.Y(0.86f), zf - 0.08f), 0.08f, 0.08f, 0.06f, 12);
        car.Headlamps(new Vector3(-0.04f, car.Y(0.86f), zf - 0.05f), new Vector3(0.04f, car.Y(0.86f), zf - 0.05f));
        // Only this lamp is handed to AddBrakeLight. The third lamp is a separate part with its
        // own material, Brake2.
        car.AddBrakeLight(car.Part("Brake Light", car.M.Brake, b => b.AddBox(new Vector3(0, car.Y(0.82f), -0.9f), new Vector3(0.14f, 0.06f, 0.04f))));
        car.Part("Third Brake Light", car.M.Brake2, b => b.AddBox(new Vector3(0, car.Y(0.68f), -0.92f), new Vector3(0.16f, 0.03f, 0.03f)));
        car.On(car.M.Plate).AddBox(new Vector3(0, car.Y(0.6f), -0.93f), new Vector3(0.18f, 0.12f, 0.01f));

        // Handlebar: the steering part, with the rider's hands on its grips.
        var bar = car.Root.CreateChild("Steering Wheel");
        // The bar's mesh and the hands are modelled around zero and the node carries the position,
        // so turning the node turns them about the bar's own centre instead of the motorcycle's
        // origin.
        bar.LocalPosition = head + new Vector3(0, 0.12f, -0.05f);
        var bb = new MeshBuilder();
        bb.AddCylinderX(Vector3.Zero, 0.015f, 0.66f, 6);
        bb.AddBox(new Vector3(0, -0.05f, 0), new Vector3(0.04f, 0.1f, 0.04f));
        bar.Add(new MeshRenderer(bb.ToMesh(car.Entry.Key + " handlebar"), car.M.Trim));
        foreach (var side in new[] { -1f, 1f })
        {
            var hand = bar.CreateChild(side < 0 ? "Hand Left" : "Hand Right");
            hand.LocalPosition = new Vector3(side * 0.3f, 0, 0);
            var hb = new MeshBuilder();
            hb.AddSphere(Vector3.Zero, 0.045f, 8, 4);
            hand.Add(new MeshRenderer(hb.ToMesh(car.Entry.Key + " hand"), car.M.Skin));
        }
        car.SteeringWheel = bar;
        car.Dashboard = car.Root.CreateChild("Dashboard");
        var dash = new MeshBuilder();
        // Unlike the bar, the dashboard node stays at the root's origin and its vertices hold the
        // position.
        dash.AddBox(new Vector3(0, car.Y(1.0f), zf - 0.2f), new Vector3(0.16f, 0.08f, 0.06f));
        car.Dashboard.Add(new MeshRenderer(dash.ToMesh(car.Entry.Key + " dashboard"), car.M.Trim));

        car.Driver = car.Root.CreateChild("Driver");
        var cloth = new MeshBuilder();
        var hip = new Vector3(0, car.Y(0.95f), -0.3f);
        var shoulders = new Vector3(0, car.Y(1.42f), -0.05f);
        CarParts.Beam(cloth, hip, shoulders, 0.36f, 0.22f);
        foreach (var side in new[] { -1f, 1f })
        {
            // Each arm ends at the same 0.3 offset as the hand nodes, so change both together. The
            // arms belong to the rider's mesh and do not follow the bar when it turns.
            CarParts.Beam(cloth, shoulders + new Vector3(side * 0.17f, 0, 0), bar.LocalPosition + new Vector3(side * 0.3f, 0, 0), 0.08f, 0.08f);
            // Thigh and shin share the knee point at height 0.62, so moving the knee means
            // changing both beams.
            CarParts.Beam(cloth, hip + new Vector3(side * 0.14f, 0, 0), new Vector3(side * 0.2f, car.Y(0.62f), 0.05f), 0.13f, 0.13f);
            CarParts.Beam(cloth, new Vector3(side * 0.2f, car.Y(0.62f), 0.05f), new Vector3(side * 0.2f, car.Y(0.32f), -0.15f), 0.11f, 0.11f);
        }
        car.Driver.Add(new MeshRenderer(cloth.ToMesh(car.Entry.Key + " rider"), car.M.Cloth));
        var helmet = car.Driver.CreateChild("Head");
        var hm = new MeshBuilder();
        hm.AddSphere(new Vector3(0, car.Y(1.58f), 0.02f), 0.14f, 10, 6);
        helmet.Add(new MeshRenderer(hm.ToMesh(car.Entry.Key + " helmet"), car.M.Accent));

        car.DriverHead = car.Anchor("Driver Head", new Vector3(0, car.Y(1.6f), 0.12f), Quaternion.Identity);
        // The mirror on a stalk at the handlebar's left end, where the rider sees it beside the road.
        car.Mirror = car.Anchor("Mirror", new Vector3(-0.32f, car.Y(1.25f), zf - 0.15f), Euler.ToQuaternion(0, 180, 0));
        car.HoodView = car.Anchor("Hood View", new Vector3(0, car.Y(1.15f), zf - 0.1f), Quaternion.Identity);
        car.ChaseTarget = car.Anchor("Chase Target", new Vector3(0, car.Y(1.0f), 0), Quaternion.Identity);

        // The box spans from the ride height to 1.05: a ride height of 0.15 gives centre 0.6 and
        // height 0.9. The ride height must stay below 1.05 or the size turns negative, and the
        // rider's upper body stands above the box.
        car.Collider(car.Root, new Vector3(0, car.Y((d.RideHeight + 1.05f) / 2), 0), new Vector3(0.5f, 1.05f - d.RideHeight, d.Length));
    }
}
