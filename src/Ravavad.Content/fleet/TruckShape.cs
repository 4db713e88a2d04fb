/*
 * Build assembles both trucks on a CarParts, with the tractor flag choosing sizes and what stands
 * behind the cab. Unlike the outline-built cars, bonnet and cab have fixed sizes and are measured
 * backwards from the nose, so extra length goes behind the cab. The chain zFront, cabFront,
 * cabBack and then sleeper or cargo box sets most z positions, and hoodTop, belt and roof set the
 * heights. Lamps, cabin, anchor and colliders come last and reuse those values.
 */
using Ravavad.Content.Geometry;

namespace Ravavad.Content.Fleet;

/// <summary>
/// Trucks with a bonnet ahead of the cab: the tractor unit (sleeper, stacks, fifth wheel) and
/// the box truck (a cargo box behind the cab).
/// </summary>
static class TruckShape
{
    public static void Build(CarParts car)
    {
        var e = car.Entry;
        var d = car.D;
        bool tractor = e.Body == BodyType.Tractor;
        float L = d.Length, W = d.Width, H = d.Height, r = d.WheelRadius;
        float zFront = L / 2;
        var (zf, zr) = car.Axles(0.28f);
        var paint = car.On(car.M.Paint);
        var trim = car.On(car.M.Trim);
        var chrome = car.On(car.M.Chrome);

        float wy = car.Y(r);
        float rearW = tractor ? 0.55f : 0.5f;
        car.WheelFR = car.Wheel("Wheel FR", new Vector3(d.Track / 2, wy, zf), r, 0.3f);
        car.WheelFL = car.Wheel("Wheel FL", new Vector3(-d.Track / 2, wy, zf), r, 0.3f);
        // The wide rear tyres move 0.1 inwards from the track.
        car.WheelRR = car.Wheel("Wheel RR", new Vector3(d.Track / 2 - 0.1f, wy, zr), r, rearW);
        car.WheelRL = car.Wheel("Wheel RL", new Vector3(-d.Track / 2 + 0.1f, wy, zr), r, rearW);

        // Frame rails the length of the truck.
        float railY = car.Y(r + 0.12f);
        foreach (var x in new[] { -0.45f, 0.45f })
            trim.AddBox(new Vector3(x, railY, 0), new Vector3(0.12f, 0.28f, L - 0.1f));

        float hoodLength = tractor ? 2.2f : 1.4f;
        // Worked for a tractor of length 7: zFront 3.5, cabFront 1.3, cabBack -0.4, and the
        // sleeper ends at -1.7.
        float cabFront = zFront - hoodLength;
        float cabBack = cabFront - 1.7f;
        // The bottom follows the wheel radius but the top is fixed, so a larger wheel makes the
        // bonnet shallower.
        float hoodBottom = r * 1.3f, hoodTop = tractor ? 1.75f : 1.55f;
        float hoodHalf = tractor ? 0.62f : 0.72f;
        paint.AddBeveledBox(new Vector3(0, car.Y((hoodBottom + hoodTop) / 2), zFront - hoodLength / 2 - 0.05f), new Vector3(hoodHalf * 2, hoodTop - hoodBottom, hoodLength - 0.1f), 0.08f);
        chrome.AddBox(new Vector3(0, car.Y((hoodBottom + hoodTop) / 2 + 0.05f), zFront - 0.06f), new Vector3(hoodHalf * 1.7f, (hoodTop - hoodBottom) * 0.8f, 0.06f));
        chrome.AddBeveledBox(new Vector3(0, car.Y(hoodBottom - 0.05f), zFront + 0.02f), new Vector3(W, 0.26f, 0.2f), 0.05f);
        // Front wings over the steered wheels.
        foreach (var side in new[] { -1f, 1f })
        {
            // The wing is 0.08 thick and centred 0.06 above the tyre, leaving a gap of 0.02, and
            // it reaches 0.25 beyond the wheel at front and back.
            paint.AddBeveledBox(new Vector3(side * (d.Track / 2), car.Y(2 * r + 0.06f), zf), new Vector3(0.42f, 0.08f, 2 * r + 0.5f), 0.03f);
            // This block carries the headlamp; its front face is at zf + r + 0.25.
            paint.AddBox(new Vector3(side * (hoodHalf + 0.15f), car.Y(2 * r - 0.05f), zf + r + 0.15f), new Vector3(0.3f, 0.3f, 0.2f));
        }

        // Cab: painted lower half, glasshouse, roof.
        float cabBottom = r + 0.45f, belt = hoodTop + 0.1f, roof = tractor ? 2.9f : 2.75f;
        float cabHalf = W / 2 - 0.08f;
        paint.AddBeveledBox(new Vector3(0, car.Y((cabBottom + belt) / 2), (cabFront + cabBack) / 2), new Vector3(cabHalf * 2, belt - cabBottom, cabFront - cabBack), 0.06f);
        var glass = car.On(car.M.Glass);
        // The lower corners stay at the belt line and full cab width; only the top edge changes
        // from ring to ring. The order of the corners must stay the same for the loft.
        Vector3[] Ring(float z, float top, float half) => [new(-half, car.Y(top), z), new(half, car.Y(top), z), new(cabHalf, car.Y(belt), z), new(-cabHalf, car.Y(belt), z)];
        // The last ring is just 0.02 high, so the glass slopes from the roof, 0.35 behind
        // cabFront, down to the belt line and forms the windscreen.
        glass.AddLoft([Ring(cabBack, roof, cabHalf - 0.05f), Ring(cabFront - 0.35f, roof, cabHalf - 0.05f), Ring(cabFront, belt + 0.02f, cabHalf)], closed: true, capStart: true, capEnd: true, smooth: false);
        paint.AddBeveledBox(new Vector3(0, car.Y(roof + 0.05f), (cabFront - 0.3f + cabBack) / 2), new Vector3(cabHalf * 2 - 0.06f, 0.1f, cabFront - 0.3f - cabBack + 0.05f), 0.03f);
        foreach (var side in new[] { -1f, 1f })
        {
            // The front pillar runs between the same points as the windscreen's edge, so a change
            // to the glass slope has to be made here too.
            CarParts.Beam(paint, new Vector3(side * cabHalf, car.Y(belt), cabFront), new Vector3(side * (cabHalf - 0.05f), car.Y(roof), cabFront - 0.35f), 0.08f, 0.06f);
            CarParts.Beam(paint, new Vector3(side * cabHalf, car.Y(belt), cabBack + 0.5f), new Vector3(side * (cabHalf - 0.05f), car.Y(roof), cabBack + 0.5f), 0.1f, 0.06f);
            paint.AddBox(new Vector3(side * (cabHalf + 0.12f), car.Y(belt + 0.25f), cabFront + 0.05f), new Vector3(0.06f, 0.35f, 0.12f));
        }

        float rearEnd = -L / 2;
        if (tractor)
        {
            float sleeperBack = cabBack - 1.3f;
            // The sleeper fills the height from cabBottom to H - 0.2.
            paint.AddBeveledBox(new Vector3(0, car.Y((cabBottom + H - 0.2f) / 2), (cabBack + sleeperBack) / 2), new Vector3(cabHalf * 2, H - 0.2f - cabBottom, cabBack - sleeperBack), 0.08f);
            foreach (var side in new[] { -1f, 1f })
            {
                chrome.AddCylinderY(new Vector3(side * (cabHalf + 0.12f), car.Y(cabBottom), cabBack - 0.1f), 0.09f, 0.09f, H - cabBottom, 10);
                chrome.AddCylinderZ(new Vector3(side * 0.78f, car.Y(r + 0.25f), cabFront - 0.9f), 0.3f, 0.3f, 1.2f, 12);
            }
            trim.AddBox(new Vector3(0, car.Y(r + 0.3f), zr + 0.2f), new Vector3(1.0f, 0.12f, 1.2f));
            // A plate above the rear wheels, its underside 0.02 over the tyres.
            trim.AddBox(new Vector3(0, car.Y(2 * r + 0.05f), zr), new Vector3(W - 0.1f, 0.06f, 2 * r + 0.3f));
        }
        else
        {
            float boxFront = cabBack - 0.15f;
            float boxBottom = r * 2 + 0.1f;
            // The box runs from 0.15 behind the cab to 0.1 short of the tail, a length of L -
            // 3.35, so L must be greater than that. Its floor is 0.1 above the tyres.
            car.On(car.M.Accent).AddBeveledBox(new Vector3(0, car.Y((boxBottom + H) / 2), (boxFront + rearEnd + 0.1f) / 2), new Vector3(W, H - boxBottom, boxFront - rearEnd - 0.1f), 0.04f);
        }

        // Lamps.
        float lampY = car.Y(2 * r + 0.02f);
        float lampX = d.Track / 2;
        // The lenses are 0.06 deep and centred 0.01 ahead of the block's face, so they are partly
        // sunk into it and no gap shows behind them.
        float lampZ = zf + r + 0.26f;
        // Left and right share one headlamp material, and the blinkers share another, unlike the
        // per-side materials of the profiled cars.
        car.On(car.M.Headlamp).AddCylinderZ(new Vector3(-lampX, lampY, lampZ), 0.11f, 0.11f, 0.06f, 12);
        car.On(car.M.Headlamp).AddCylinderZ(new Vector3(lampX, lampY, lampZ), 0.11f, 0.11f, 0.06f, 12);
        car.On(car.M.Blinker).AddBox(new Vector3(-(lampX + 0.18f), lampY, lampZ), new Vector3(0.08f, 0.08f, 0.05f));
        car.On(car.M.Blinker).AddBox(new Vector3(lampX + 0.18f, lampY, lampZ), new Vector3(0.08f, 0.08f, 0.05f));
        car.Headlamps(new Vector3(-lampX, lampY, lampZ), new Vector3(lampX, lampY, lampZ));
        float tailY = car.Y(r + 0.3f);
        car.AddBrakeLight(car.Part("Brake Light Left", car.M.Brake, b => b.AddBox(new Vector3(-W / 2 + 0.2f, tailY, rearEnd + 0.03f), new Vector3(0.25f, 0.12f, 0.06f))));
        car.AddBrakeLight(car.Part("Brake Light Right", car.M.Brake, b => b.AddBox(new Vector3(W / 2 - 0.2f, tailY, rearEnd + 0.03f), new Vector3(0.25f, 0.12f, 0.06f))));
        float thirdY = tractor ? car.Y(H - 0.15f) : car.Y(H - 0.1f);
        // The 1.3 repeats the sleeper's length, as upperBack does below, so all three must change
        // together. On the box truck the lamp sits just behind the cargo box's rear face.
        float thirdZ = tractor ? cabBack - 1.3f - 0.02f : rearEnd + 0.07f;
        car.Part("Third Brake Light", car.M.Brake2, b => b.AddBox(new Vector3(0, thirdY, thirdZ), new Vector3(0.5f, 0.05f, 0.04f)));
        trim.AddBox(new Vector3(0, car.Y(r + 0.12f), rearEnd + 0.05f), new Vector3(W - 0.1f, 0.16f, 0.1f));
        car.On(car.M.Plate).AddBox(new Vector3(0, car.Y(r + 0.35f), rearEnd + 0.02f), new Vector3(0.5f, 0.12f, 0.02f));

        // The seat is on the left, 0.45 in from the cab's side and 0.45 below the belt line.
        var hip = new Vector3(-cabHalf + 0.45f, car.Y(belt - 0.45f), cabFront - 0.95f);
        car.CabinFloor(car.Y(belt), cabHalf - 0.05f, cabBack + 0.05f, cabFront - 0.05f);
        car.Cabin(hip, car.Y(belt) + 0.02f, cabFront - 0.05f, cabHalf - 0.05f, car.Y(roof) - 0.12f, cabFront - 0.45f, car.Y(hoodTop) + 0.25f, cabFront + 0.6f);
        car.ChaseTarget = car.Anchor("Chase Target", new Vector3(0, car.Y(H * 0.65f), 0), Quaternion.Identity);

        float lowTop = hoodTop;
        // The lower box covers the whole length from the ride height up to the bonnet's top.
        car.Collider(car.Root, new Vector3(0, car.Y((d.RideHeight + lowTop) / 2), 0), new Vector3(W, lowTop - d.RideHeight, L));
        var upper = car.ColliderChild("Cab Collider");
        float upperBack = tractor ? cabBack - 1.3f : rearEnd;
        // The upper box stands on the lower one and reaches H. It starts at cabFront, leaving the
        // space above the bonnet free, and ends behind the sleeper or at the truck's tail. Behind
        // a tractor's sleeper only the lower box remains.
        car.Collider(upper, new Vector3(0, car.Y((lowTop + H) / 2), (cabFront + upperBack) / 2), new Vector3(W, H - lowTop, cabFront - upperBack));
    }
}
