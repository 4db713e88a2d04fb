using Ravavad.Content.Geometry;

namespace Ravavad.Content.Fleet;

/// <summary>The single-seat racer: a slim tub with a pointed nose, side pods, wings and open wheels.</summary>
static class FormulaShape
{
    public static void Build(CarParts car)
    {
        var d = car.D;
        float L = d.Length, W = d.Width, r = d.WheelRadius;
        var (zf, zr) = car.Axles(0.62f);
        var paint = car.On(car.M.Paint);
        var accent = car.On(car.M.Accent);
        var trim = car.On(car.M.Trim);

        float wy = car.Y(r);
        car.WheelFR = car.Wheel("Wheel FR", new Vector3(d.Track / 2, wy, zf), r, 0.3f);
        car.WheelFL = car.Wheel("Wheel FL", new Vector3(-d.Track / 2, wy, zf), r, 0.3f);
        car.WheelRR = car.Wheel("Wheel RR", new Vector3(d.Track / 2, wy, zr), r * 1.03f, 0.38f);
        car.WheelRL = car.Wheel("Wheel RL", new Vector3(-d.Track / 2, wy, zr), r * 1.03f, 0.38f);

        // The tub: rings from the gearbox to the nose tip.
        (float z, float half, float bottom, float top)[] tub =
        [
            (-L / 2 + 0.35f, 0.22f, 0.12f, 0.5f),
            (zr + 0.2f, 0.3f, 0.07f, 0.72f),
            (zr + 1.0f, 0.42f, d.RideHeight, 0.82f),
            (zf - 1.2f, 0.34f, d.RideHeight, 0.62f),
            (zf - 0.2f, 0.16f, 0.14f, 0.45f),
            (L / 2 - 0.08f, 0.07f, 0.1f, 0.2f),
        ];
        var rings = new List<Vector3[]>();
        foreach (var s in tub)
        {
            float hh = (s.top - s.bottom) / 2;
            var o = MeshBuilder.RoundedRect(s.half, hh, MathF.Min(s.half, hh) * 0.6f, 2);
            var ring = new Vector3[o.Length];
            for (int i = 0; i < o.Length; i++) ring[i] = new Vector3(o[i].X, car.Y(s.bottom + hh) + o[i].Y, s.z);
            rings.Add(ring);
        }
        paint.AddLoft(rings, closed: true, capStart: true, capEnd: true, smooth: true);

        // Side pods, cockpit rim, airbox, wings.
        foreach (var side in new[] { -1f, 1f })
            paint.AddBeveledBox(new Vector3(side * 0.5f, car.Y(0.3f), (zr + zf) / 2 - 0.3f), new Vector3(0.36f, 0.38f, 1.6f), 0.1f);
        float cockpitZ = zf - 1.45f;
        // The cockpit rim: a lip round the opening, low at the front so the driver looks out
        // over the nose and the front wheels.
        foreach (var side in new[] { -1f, 1f })
            trim.AddBox(new Vector3(side * 0.24f, car.Y(0.78f), cockpitZ), new Vector3(0.05f, 0.04f, 0.7f));
        trim.AddBox(new Vector3(0, car.Y(0.66f), cockpitZ + 0.32f), new Vector3(0.38f, 0.04f, 0.06f));
        // The airbox stands clear behind the driver's helmet.
        paint.AddBeveledBox(new Vector3(0, car.Y(0.95f), cockpitZ - 0.72f), new Vector3(0.3f, 0.32f, 0.5f), 0.08f);
        accent.AddBox(new Vector3(0, car.Y(0.09f), L / 2 - 0.2f), new Vector3(W, 0.03f, 0.4f));
        foreach (var side in new[] { -1f, 1f })
        {
            accent.AddBox(new Vector3(side * (W / 2 - 0.01f), car.Y(0.15f), L / 2 - 0.2f), new Vector3(0.02f, 0.15f, 0.42f));
            trim.AddBox(new Vector3(side * 0.38f, car.Y(0.72f), -L / 2 + 0.22f), new Vector3(0.02f, 0.4f, 0.4f));
        }
        accent.AddBox(new Vector3(0, car.Y(0.92f), -L / 2 + 0.22f), new Vector3(0.78f, 0.04f, 0.34f));
        trim.AddBox(new Vector3(0, car.Y(0.65f), -L / 2 + 0.3f), new Vector3(0.06f, 0.4f, 0.08f));
        // Suspension arms to the wheels.
        foreach (var z in new[] { zf, zr })
            foreach (var side in new[] { -1f, 1f })
                CarParts.Beam(trim, new Vector3(side * 0.2f, car.Y(r), z), new Vector3(side * (d.Track / 2 - 0.15f), car.Y(r), z), 0.04f, 0.04f);

        // Lamps: a rain lamp on each rear wing plate, a small pair of headlamps in the nose.
        car.AddBrakeLight(car.Part("Brake Light Left", car.M.Brake, b => b.AddBox(new Vector3(-0.38f, car.Y(0.55f), -L / 2 + 0.01f), new Vector3(0.04f, 0.08f, 0.03f))));
        car.AddBrakeLight(car.Part("Brake Light Right", car.M.Brake, b => b.AddBox(new Vector3(0.38f, car.Y(0.55f), -L / 2 + 0.01f), new Vector3(0.04f, 0.08f, 0.03f))));
        car.Part("Third Brake Light", car.M.Brake2, b => b.AddBox(new Vector3(0, car.Y(0.35f), -L / 2 + 0.3f), new Vector3(0.12f, 0.06f, 0.04f)));
        var lampL = new Vector3(-0.12f, car.Y(0.3f), zf - 0.3f);
        var lampR = new Vector3(0.12f, car.Y(0.3f), zf - 0.3f);
        car.On(car.M.Headlamp).AddBox(lampL, new Vector3(0.06f, 0.03f, 0.1f));
        car.On(car.M.Headlamp).AddBox(lampR, new Vector3(0.06f, 0.03f, 0.1f));
        car.Headlamps(lampL, lampR);

        // The driver lies low: hips near the floor, helmet above the cockpit rim.
        var hip = new Vector3(0, car.Y(0.22f), cockpitZ - 0.25f);
        car.Cabin(hip, car.Y(0.52f), cockpitZ + 0.7f, 0.3f, car.Y(1.02f), cockpitZ - 0.3f, car.Y(0.75f), zf - 0.3f);
        car.ChaseTarget = car.Anchor("Chase Target", new Vector3(0, car.Y(0.7f), 0), Quaternion.Identity);

        car.Collider(car.Root, new Vector3(0, car.Y((d.RideHeight + 0.62f) / 2), 0), new Vector3(1.2f, 0.62f - d.RideHeight, L));
    }
}
