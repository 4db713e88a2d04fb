/*
 * Build turns a fleet entry and the CarBodyShape for its body type into meshes, anchors and
 * colliders on a CarParts. Positions along the car are written as t, 0 at the tail and 1 at the
 * nose, and the local function At gives the lower body's section there; glass, lamps, stripes and
 * cabin all take heights or widths from it, so a changed outline moves them too. The lower body is
 * made as one shell above the wheel openings and up to three blocks between them. The helpers
 * after Build draw the livery as thin decals just outside the paint.
 */
using Ravavad.Content.Geometry;

namespace Ravavad.Content.Fleet;

/// <summary>
/// Cars built from side outlines: sedans, hatchbacks, estates, coupes, convertibles, SUVs,
/// minivans, vans and the bus. The lower body is lofted through the outline's sections with
/// openings over the wheels; the glasshouse sits on its belt line under a painted roof.
/// </summary>
static class ProfiledShape
{
    public static void Build(CarParts car)
    {
        var e = car.Entry;
        var d = car.D;
        var shape = CarBodyShape.For(e.Body);
        float L = d.Length, W = d.Width, H = d.Height, r = d.WheelRadius;
        // Z turns a share t into a position and T turns it back. With L = 4, Z(0.25) = -1 and
        // T(-1) = 0.25.
        float Z(float t) => -L / 2 + t * L;
        float T(float z) => (z + L / 2) / L;
        var (zf, zr) = car.Axles(shape.FrontOverhangShare);
        bool bus = e.Body == BodyType.Bus;
        bool tall = e.Body is BodyType.Van or BodyType.Bus;
        // Entries before 1982 get round headlamps and chrome bumpers below.
        bool old = e.Year < 1982;

        // Section of the lower body at t: bottom and top heights above ground, half width.
        (float bottom, float top, float half) At(float t)
        {
            // Finds the two outline sections around t and blends them linearly. The sections must
            // be in rising order of T, and there must be at least two. The index stops at the last
            // pair and k is clamped, so a t beyond either end returns the end section. Between
            // sections at 0.2 and 0.4, t = 0.25 gives k = 0.25.
            var s = shape.Lower;
            int i = 0;
            while (i < s.Length - 2 && t > s[i + 1].T) i++;
            var a = s[i]; var b = s[i + 1];
            float k = Math.Clamp((t - a.T) / (b.T - a.T), 0, 1);
            // Heights are shares of H and the half width is a share of W / 2. The floor is held at
            // the ride height even where the outline dips lower.
            float bottom = MathF.Max(d.RideHeight, (a.Bottom + (b.Bottom - a.Bottom) * k) * H);
            float top = (a.Top + (b.Top - a.Top) * k) * H;
            float half = (a.HalfWidth + (b.HalfWidth - a.HalfWidth) * k) * W / 2;
            return (bottom, top, half);
        }

        float beltH = shape.BeltFraction * H;
        // The opening ends 0.06 above the tyre but stays at least 0.08 under the belt line. With r
        // = 0.31 and a belt at 0.9 that is min(0.68, 0.82) = 0.68.
        float archTop = MathF.Min(2 * r + 0.06f, beltH - 0.08f);
        float archReach = r + 0.08f;

        // ---- wheels
        float tyreW = bus ? 0.3f : e.Body is BodyType.Suv or BodyType.Van ? 0.24f : 0.18f + MathF.Max(0, r - 0.28f) * 0.8f;
        float wy = car.Y(r);
        car.WheelFR = car.Wheel("Wheel FR", new Vector3(d.Track / 2, wy, zf), r, tyreW);
        car.WheelFL = car.Wheel("Wheel FL", new Vector3(-d.Track / 2, wy, zf), r, tyreW);
        car.WheelRR = car.Wheel("Wheel RR", new Vector3(d.Track / 2, wy, zr), r, tyreW);
        car.WheelRL = car.Wheel("Wheel RL", new Vector3(-d.Track / 2, wy, zr), r, tyreW);

        // ---- lower body: the shell above the wheel openings, then the blocks between them
        var paint = car.On(car.M.Paint);
        Vector3[] Ring(float t, float bottom, float top, float half)
        {
            // The floor of 0.01 keeps a ring from collapsing where top and bottom meet.
            float hh = MathF.Max(0.01f, (top - bottom) / 2);
            // The corner radius is limited by both half sizes so that opposite corners cannot
            // overlap in a thin section. The corner detail is the same 2 for each ring, which
            // gives the rings of one loft matching points.
            var outline = MeshBuilder.RoundedRect(half, hh, MathF.Min(0.09f, MathF.Min(hh * 0.9f, half * 0.3f)), 2);
            var ring = new Vector3[outline.Length];
            float cy = car.Y((top + bottom) / 2);
            for (int i = 0; i < outline.Length; i++) ring[i] = new Vector3(outline[i].X, cy + outline[i].Y, Z(t));
            return ring;
        }
        void Loft(float t0, float t1, bool upper)
        {
            // This also drops stretches that come out negative, as when a wheel opening reaches
            // past the end of the body and leaves no block there.
            if (t1 - t0 < 1e-3f) return;
            var ts = new List<float> { t0 };
            // Adding the outline's own sections keeps its bends in the mesh. The margin of 0.001
            // avoids a second ring on top of an end ring.
            foreach (var s in shape.Lower) if (s.T > t0 + 1e-3f && s.T < t1 - 1e-3f) ts.Add(s.T);
            ts.Add(t1);
            var rings = new List<Vector3[]>();
            foreach (var t in ts)
            {
                var (bottom, top, half) = At(t);
                // The shell starts at archTop and the blocks end 0.01 above it, so the two overlap
                // and no gap shows. Where the body is low, the shell keeps a thickness of 0.05:
                // with top 0.70 and archTop 0.68 it starts at 0.65 and the block ends at 0.69.
                if (upper) bottom = MathF.Min(MathF.Max(bottom, archTop), top - 0.05f);
                else top = MathF.Max(bottom + 0.02f, MathF.Min(top, archTop + 0.01f));
                rings.Add(Ring(t, bottom, top, half));
            }
            paint.AddLoft(rings, closed: true, capStart: true, capEnd: true, smooth: true);
        }
        Loft(0, 1, upper: true);
        // The three lower blocks leave out archReach on each side of both axles, and these gaps
        // are the wheel openings.
        float rearArch0 = T(zr - archReach), rearArch1 = T(zr + archReach);
        float frontArch0 = T(zf - archReach), frontArch1 = T(zf + archReach);
        Loft(0, rearArch0, upper: false);
        Loft(rearArch1, frontArch0, upper: false);
        Loft(frontArch1, 1, upper: false);
        // Dark liners close the openings from above.
        foreach (var z in new[] { zf, zr })
        {
            // The liner's top face is level with archTop, and 96% of the width keeps its ends
            // inside the flanks.
            car.On(car.M.Trim).AddBox(new Vector3(0, car.Y(archTop) - 0.01f, z), new Vector3(W * 0.96f, 0.02f, archReach * 2));
        }

        // ---- glasshouse, roof and pillars
        float roofThickness = bus ? 0.22f : tall ? 0.08f : 0.05f;
        // The underside of the roof slab, which fills the height from here to H. Glass and pillars
        // end here.
        float roofH = H - roofThickness;
        float baseHalf = shape.GlassBaseWidth * W / 2;
        float roofHalf = shape.RoofWidth * W / 2;
        float tRB = shape.RearGlassBase, tRR = shape.RearRoof, tFR = shape.FrontRoof, tFB = shape.FrontGlassBase;
        float BaseH(float t) => At(t).top;
        // Holds the foot of the glass at least 0.02 inside the body, also where the body narrows.
        float BaseHalf(float t) => MathF.Min(baseHalf, At(t).half - 0.02f);
        var glass = car.On(car.M.Glass);
        if (shape.HasRoof)
        {
            // A cross-section of the glasshouse at t, with f as the share of the way from body to
            // roof for both height and width. The foot sinks 0.01 into the body to hide the seam.
            // The four corners must keep this order in each ring for the loft to join them.
            Vector3[] GlassRing(float t, float f)
            {
                float yb = car.Y(BaseH(t)) - 0.01f;
                float yt = yb + (car.Y(roofH) - yb) * f;
                float hb = BaseHalf(t);
                float ht = hb + (roofHalf - hb) * f;
                float z = Z(t);
                return [new(-ht, yt, z), new(ht, yt, z), new(hb, yb, z), new(-hb, yb, z)];
            }
            // The end rings use f = 0.03 so they keep a little height; the slopes from them to the
            // full rings form the rear window and the windscreen. With 0.5 between foot and roof,
            // an end ring is 0.015 high.
            glass.AddLoft([GlassRing(tRB, 0.03f), GlassRing(tRR, 1), GlassRing(tFR, 1), GlassRing(tFB, 0.03f)], closed: true, capStart: true, capEnd: true, smooth: false);
            // The roof overhangs the glass by 1% of the length at each end, but not past the body.
            float r0 = MathF.Max(0, tRR - 0.01f), r1 = MathF.Min(1, tFR + 0.01f);
            var roofOutline = MeshBuilder.RoundedRect(roofHalf + 0.012f, roofThickness / 2, 0.02f, 2);
            Vector3[] RoofRing(float t)
            {
                var ring = new Vector3[roofOutline.Length];
                for (int i = 0; i < ring.Length; i++) ring[i] = new Vector3(roofOutline[i].X, car.Y(roofH + roofThickness / 2) + roofOutline[i].Y, Z(t));
                return ring;
            }
            paint.AddLoft([RoofRing(r0), RoofRing(r1)], closed: true, capStart: true, capEnd: true, smooth: false);
            foreach (var side in new[] { -1f, 1f })
            {
                Vector3 Base(float t) => new(side * BaseHalf(t), car.Y(BaseH(t)), Z(t));
                Vector3 Top(float t) => new(side * roofHalf, car.Y(roofH + 0.01f), Z(t));
                CarParts.Beam(paint, Base(tFB), Top(tFR), 0.07f, 0.06f);
                CarParts.Beam(paint, Base(tRB), Top(tRR), tall ? 0.07f : 0.12f, 0.06f);
                int pillars = bus ? 7 : tall ? 2 : 1;
                for (int k = 1; k <= pillars; k++)
                {
                    // The pillars divide the roof evenly, then the 0.9 moves them rearwards on all
                    // but the bus. One pillar stands at 0.45 of the way from rear to front, a
                    // van's two at 0.30 and 0.60, and the bus's seven at steps of 1/8.
                    float t = tRR + (tFR - tRR) * k / (pillars + 1f) * (bus ? 1f : 0.9f);
                    CarParts.Beam(paint, Base(t), Top(t), 0.08f, 0.05f);
                }
            }
        }
        else
        {
            // Open car: a framed windscreen only.
            float yb = car.Y(BaseH(tFB));
            float yt = yb + 0.36f;
            var b0 = new Vector3(0, yb, Z(tFB));
            var b1 = new Vector3(0, yt, Z(tFB) - 0.22f);
            // A width of 1.9 × BaseHalf puts the glass edges at 0.95 × BaseHalf, where the chrome
            // posts stand.
            CarParts.Beam(glass, b0, b1, BaseHalf(tFB) * 1.9f, 0.01f);
            foreach (var side in new[] { -1f, 1f })
                CarParts.Beam(car.On(car.M.Chrome), b0 + new Vector3(side * BaseHalf(tFB) * 0.95f, 0, 0), b1 + new Vector3(side * BaseHalf(tFB) * 0.95f, 0, 0), 0.03f, 0.03f);
            CarParts.Beam(car.On(car.M.Chrome), b1 - new Vector3(BaseHalf(tFB) * 0.95f, 0, 0), b1 + new Vector3(BaseHalf(tFB) * 0.95f, 0, 0), 0.03f, 0.03f);
            // A flat interior panel covers the opening between the two glass bases, just under the
            // body's top at t = 0.4.
            car.On(car.M.Interior).AddBox(new Vector3(0, car.Y(BaseH(0.4f)) - 0.02f, Z((tRB + tFB) / 2)), new Vector3(BaseHalf(0.4f) * 2 - 0.05f, 0.02f, (tFB - tRB) * L));
        }

        // ---- lamps, bumpers, plates, mirrors
        var front = At(0.995f);
        var rear = At(0.005f);
        // Left and right have separate materials. The lenses are built on them here, and the same
        // set goes to ExposeCornerLamps further down.
        var corner = car.CornerLampMaterials();
        // Lamps hang a fixed distance below the body's top but stay at least 0.14 above its
        // bottom. A section from 0.2 to 0.65 gives max(0.34, 0.56) = 0.56.
        float lampY = car.Y(MathF.Max(front.bottom + 0.14f, front.top - (tall ? 0.16f : 0.09f)));
        float lampX = front.half - (bus ? 0.3f : 0.2f);
        float zFront = L / 2;
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1 : 1;
            var lens = i == 0 ? corner.headL : corner.headR;
            if (old)
            {
                var b = car.On(lens);
                b.AddCylinderZ(new Vector3(side * lampX, lampY, zFront - 0.01f), 0.075f, 0.075f, 0.06f, 12);
            }
            else car.On(lens).AddBox(new Vector3(side * lampX, lampY, zFront - 0.01f), new Vector3(tall ? 0.3f : 0.24f, tall ? 0.16f : 0.1f, 0.06f));
            car.On(i == 0 ? corner.blinkL : corner.blinkR).AddBox(new Vector3(side * (front.half - 0.05f), lampY - 0.07f, zFront - 0.02f), new Vector3(0.07f, 0.05f, 0.06f));
        }
        car.Headlamps(new Vector3(-lampX, lampY, zFront), new Vector3(lampX, lampY, zFront));
        // The strip between the headlamps stops short of both lenses: lampX = 0.6 gives a width of
        // 0.84, and the minimum of 0.2 serves very narrow noses.
        car.On(car.M.Trim).AddBox(new Vector3(0, lampY - 0.01f, zFront - 0.01f), new Vector3(MathF.Max(0.2f, 2 * lampX - 0.36f), 0.1f, 0.05f));

        // Age comes before livery, so a two-tone car from before 1982 still has chrome bumpers.
        var bumper = old ? car.M.Chrome : e.Livery == Livery.TwoTone ? car.M.Accent : car.M.Trim;
        float fbY = car.Y(front.bottom + 0.07f), rbY = car.Y(rear.bottom + 0.07f);
        car.On(bumper).AddBeveledBox(new Vector3(0, fbY, zFront - 0.04f), new Vector3(front.half * 2 + 0.02f, 0.14f, 0.16f), 0.04f);
        car.On(bumper).AddBeveledBox(new Vector3(0, rbY, -zFront + 0.04f), new Vector3(rear.half * 2 + 0.02f, 0.14f, 0.16f), 0.04f);
        car.On(car.M.Plate).AddBox(new Vector3(0, fbY, zFront + 0.045f), new Vector3(0.48f, 0.11f, 0.02f));
        car.On(car.M.Plate).AddBox(new Vector3(0, rbY + (tall ? 0.15f : 0.12f), -zFront - 0.005f), new Vector3(0.48f, 0.11f, 0.02f));

        float tailY = car.Y(MathF.Max(rear.bottom + 0.16f, rear.top - (bus ? 0.3f : 0.1f)));
        float tailX = rear.half - 0.17f;
        var tailSize = bus || tall ? new Vector3(0.18f, 0.3f, 0.05f) : new Vector3(0.26f, 0.11f, 0.05f);
        car.AddBrakeLight(car.Part("Brake Light Left", car.M.Brake, b => b.AddBox(new Vector3(-tailX, tailY, -zFront + 0.005f), tailSize)));
        car.AddBrakeLight(car.Part("Brake Light Right", car.M.Brake, b => b.AddBox(new Vector3(tailX, tailY, -zFront + 0.005f), tailSize)));
        car.On(corner.revL).AddBox(new Vector3(-(tailX - 0.2f), tailY - 0.01f, -zFront + 0.005f), new Vector3(0.08f, 0.07f, 0.05f));
        car.On(corner.revR).AddBox(new Vector3(tailX - 0.2f, tailY - 0.01f, -zFront + 0.005f), new Vector3(0.08f, 0.07f, 0.05f));
        // The tail counts as upright when the rear glass rises within 8% of the length, 0.36 on a
        // car of 4.5. The third lamp then sits at the roof edge; otherwise, and on open cars, it
        // sits at the foot of the rear glass.
        bool uprightTail = tRR - tRB < 0.08f;
        var third = shape.HasRoof && uprightTail
            ? new Vector3(0, car.Y(roofH) - 0.05f, Z(tRB) - 0.01f)
            : new Vector3(0, car.Y(BaseH(tRB)) + 0.035f, Z(tRB) + 0.06f);
        car.Part("Third Brake Light", car.M.Brake2, b => b.AddBox(third, new Vector3(0.3f, 0.04f, 0.04f)));

        float mirrorZ = Z(tFB) - 0.14f;
        foreach (var side in new[] { -1f, 1f })
            paint.AddBox(new Vector3(side * (At(tFB).half + 0.06f), car.Y(beltH) + 0.07f, mirrorZ), new Vector3(0.12f, 0.09f, 0.06f));

        // ---- livery
        var full = FullWidthRange(shape);
        // When no section has full width, the range comes back reversed, z1 is below z0, and
        // SideBand and Checker draw nothing.
        float z0 = Z(full.t0) + 0.02f, z1 = Z(full.t1) - 0.02f;
        // Decals stand 0.004 outside the flank, since faces in the same plane as the paint would
        // flicker.
        float sideX = W / 2 + 0.004f;
        // The band is at most 0.15 high and shrinks to nothing when archTop is at its limit under
        // the belt.
        float bandLow = archTop + 0.05f, bandHigh = MathF.Min(beltH - 0.03f, bandLow + 0.15f);
        switch (e.Livery)
        {
            case Livery.Taxi:
                car.On(car.M.TaxiSign).AddBeveledBox(new Vector3(0, car.Y(H) + 0.08f, Z((tRR + tFR) / 2)), new Vector3(0.46f, 0.14f, 0.2f), 0.03f);
                Checker(car, sideX, car.Y(beltH - 0.11f), z0, z1);
                break;
            case Livery.Police:
            case Livery.Militia:
            case Livery.Medical:
                // Dark paint gets a tall panel between the wheels, ending 0.04 clear of the
                // openings; lighter paint gets a narrow band along the full-width stretch.
                if (Luminance(e.Paint) < 0.3f)
                    SideBand(car.On(car.M.Accent), sideX, car.Y(archTop + 0.03f), car.Y(beltH - 0.02f), zr + r + 0.12f, zf - r - 0.12f);
                else
                    SideBand(car.On(car.M.Accent), sideX, car.Y(bandLow), car.Y(bandHigh), z0, z1);
                if (e.Livery == Livery.Medical && tall)
                {
                    float zc = Z(0.3f), yc = car.Y((bandHigh + roofH) / 2 + 0.05f);
                    // Two crossing bars, 0.44 long and 0.14 wide, make a cross on each flank.
                    // Their different insets keep them out of each other's plane.
                    SideBand(car.On(car.M.Accent), sideX, yc - 0.22f, yc + 0.22f, zc - 0.07f, zc + 0.07f, inset: 0.002f);
                    SideBand(car.On(car.M.Accent), sideX, yc - 0.07f, yc + 0.07f, zc - 0.22f, zc + 0.22f, inset: 0.003f);
                }
                break;
            case Livery.Racing:
                foreach (var x in new[] { -0.16f, 0.16f })
                {
                    // The stripe follows the lower body from tail to nose, passing beneath the
                    // glasshouse, so the roof needs its own quad.
                    TopStripe(car, At, Z, x, 0.07f, 0.0f, 1.0f);
                    if (shape.HasRoof) car.On(car.M.Accent).AddQuad(
                        new Vector3(x - 0.07f, car.Y(H) + 0.004f, Z(tRR)), new Vector3(x - 0.07f, car.Y(H) + 0.004f, Z(tFR)),
                        new Vector3(x + 0.07f, car.Y(H) + 0.004f, Z(tFR)), new Vector3(x + 0.07f, car.Y(H) + 0.004f, Z(tRR)));
                }
                foreach (var side in new[] { -1f, 1f })
                    car.On(car.M.Plate).AddCylinderX(new Vector3(side * (W / 2 + 0.003f), car.Y((bandLow + beltH) / 2), (zf + zr) / 2), 0.17f, 0.006f, 14);
                break;
            case Livery.TwoTone:
                SideBand(car.On(car.M.Accent), sideX, car.Y(archTop + 0.02f), car.Y((archTop + beltH) / 2), z0, z1);
                break;
        }

        // ---- beacons
        float barZ = tall ? Z(tFR) - 0.45f : Z((tRR + tFR) / 2);
        // Called for each livery; no test is made here.
        car.BeaconBar(new Vector3(0, car.Y(H), barZ), roofHalf * 0.9f);
        car.ExposeCornerLamps(corner);

        // ---- cabin and anchors
        float hipX = bus ? -W / 2 + 0.6f : -W * 0.21f;
        // The hip is 0.40 below the belt line but at least 0.34 above the ride height, which
        // matters for low bodies.
        float hipH = MathF.Max(d.RideHeight + 0.34f, beltH - 0.40f);
        var hip = new Vector3(hipX, car.Y(hipH), Z(tFB) - (tall ? 0.85f : 0.92f));
        float hoodZ = MathF.Min(Z(tFB) + 0.35f, L / 2 - 0.15f);
        float sill = 0f;
        // The highest body top in nine samples between the glass bases, so a floor height taken
        // from one end alone cannot fall below a hump in between.
        for (int k = 0; k <= 8; k++) sill = MathF.Max(sill, At(tRB + (tFB - tRB) * k / 8f).top);
        float cabinHalf = BaseHalf(tFB) - 0.05f;
        car.CabinFloor(car.Y(sill), cabinHalf, Z(tRB) + 0.02f, Z(tFB) - 0.02f);
        // T(hoodZ) leads back to the outline, so the last height is 0.22 above the body's top at
        // that very point.
        car.Cabin(hip, car.Y(beltH) + 0.03f, Z(tFB) - 0.03f, cabinHalf,
            car.Y(roofH) - 0.1f, Z(tFR) - 0.12f, car.Y(At(T(hoodZ)).top) + 0.22f, hoodZ);
        car.ChaseTarget = car.Anchor("Chase Target", new Vector3(0, car.Y(H * 0.7f), 0), Quaternion.Identity);

        // ---- colliders: the lower body on the root, the cabin on a child
        car.Collider(car.Root, new Vector3(0, car.Y((d.RideHeight + beltH) / 2), 0), new Vector3(W, beltH - d.RideHeight, L));
        if (shape.HasRoof)
        {
            var cabin = car.ColliderChild("Cabin Collider");
            float zc0 = Z(tRB), zc1 = Z(tFB);
            car.Collider(cabin, new Vector3(0, car.Y((beltH + H) / 2), (zc0 + zc1) / 2), new Vector3(baseHalf * 2, H - beltH, zc1 - zc0));
        }
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1. Pure red gives exactly 0.3, which the livery's
    /// "less than 0.3" test treats as light.
    /// </summary>
    static float Luminance(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>The stretch of the outline where the body has its full width.</summary>
    static (float t0, float t1) FullWidthRange(CarBodyShape shape)
    {
        // Starting from a reversed range lets the first match set both ends, and leaves t0 above
        // t1 when there is none.
        float t0 = 1, t1 = 0;
        foreach (var s in shape.Lower)
            if (s.HalfWidth >= 0.999f) { t0 = MathF.Min(t0, s.T); t1 = MathF.Max(t1, s.T); }
        return (t0, t1);
    }

    /// <summary>A flat decal on both flanks between two heights and two z.</summary>
    static void SideBand(MeshBuilder b, float x, float y0, float y1, float z0, float z1, float inset = 0)
    {
        // Callers rely on this to skip bands that have no height or length.
        if (y1 <= y0 || z1 <= z0) return;
        // Despite its name, inset moves the decal outwards, on both flanks.
        x += inset;
        var c = new Vector3(0, (y0 + y1) / 2, (z0 + z1) / 2);
        var hy = new Vector3(0, (y1 - y0) / 2, 0);
        var hz = new Vector3(0, 0, (z1 - z0) / 2);
        b.Face(c + new Vector3(x, 0, 0), hy, hz);
        // Swapping the two half axes turns the face round: hy × hz points to +x, hz × hy to -x.
        b.Face(c - new Vector3(x, 0, 0), hz, hy);
    }

    /// <summary>Two rows of taxi checks along both flanks.</summary>
    static void Checker(CarParts car, float x, float y, float z0, float z1)
    {
        const float size = 0.09f;
        // Only whole checks are drawn. A stretch of 2.0 holds 22 of them and leaves 0.02 bare at
        // the front.
        int n = (int)((z1 - z0) / size);
        var b = car.On(car.M.Accent);
        for (int i = 0; i < n; i++)
            for (int row = 0; row < 2; row++)
            {
                // Draws the even squares: column 0 fills the lower row, column 1 the upper.
                if ((i + row) % 2 != 0) continue;
                float zc = z0 + (i + 0.5f) * size, yc = y + (row + 0.5f) * size;
                SideBand(b, x, yc - size / 2, yc + size / 2, zc - size / 2, zc + size / 2);
            }
    }

    /// <summary>A stripe over the bonnet and boot, following the top of the lower body.</summary>
    static void TopStripe(CarParts car, Func<float, (float bottom, float top, float half)> at, Func<float, float> z, float x, float halfWidth, float t0, float t1)
    {
        var b = car.On(car.M.Accent);
        const int steps = 16;
        for (int i = 0; i < steps; i++)
        {
            // Each strip begins where the last one ended, so the stripe has no gaps. Bends that
            // fall between two samples are cut straight.
            float ta = t0 + (t1 - t0) * i / steps, tb = t0 + (t1 - t0) * (i + 1) / steps;
            float ya = car.Y(at(ta).top) + 0.004f, yb = car.Y(at(tb).top) + 0.004f;
            b.AddQuad(new Vector3(x - halfWidth, ya, z(ta)), new Vector3(x - halfWidth, yb, z(tb)), new Vector3(x + halfWidth, yb, z(tb)), new Vector3(x + halfWidth, ya, z(ta)));
        }
    }
}
