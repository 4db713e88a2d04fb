namespace Ravavad.Vehicle;

/// <summary>
/// Tyre smoke, tyre marks and brake lights, shared by the vehicle controllers. A wheel smokes
/// and marks while its slip (|sideways| + |forward| of its ground contact) is above 0.2; the
/// brake lights glow at full strength whenever the brake demand is above 0.
/// </summary>
internal static class WheelEffects
{
    public const float SlipThreshold = 0.2f;

    /// <summary>The wheel collider's mounting point on the body, in world space.</summary>
    public static Vector3 MountingPoint(WheelCollider wheel) => wheel.Entity.TransformPoint(wheel.center);

    /// <summary>
    /// Places a copy of an effect template at the wheel's contact height under its mounting
    /// point, unrotated, as a child of the wheel collider's entity, so it travels with the body
    /// and not with the spinning wheel or the suspension. Returns the copy's effect component.
    /// </summary>
    public static T? Create<T>(Scene scene, ITemplate template, WheelCollider wheel) where T : class
    {
        var at = MountingPoint(wheel) - new Vector3(0f, wheel.radius, 0f);
        var copy = scene.Instantiate(template, at, Quaternion.Identity, wheel.Entity);
        return copy.GetComponentInChildren<T>(includeInactive: true);
    }

    /// <summary>A car's smoke and tyre mark of each wheel, reached by corner (FR, FL, RR, RL).</summary>
    public interface IParticleSet
    {
        ref ParticleSystem? Smoke(int corner);
        ref TrailRenderer? Trail(int corner);
    }

    /// <summary>
    /// A car's effects: the smoke of every wheel from the smoke template, then the mark of every
    /// wheel from the mark template; a template that is not set leaves its entries as the
    /// content put them.
    /// </summary>
    public static void CreateForCar(Scene scene, ITemplate? smokePrefab, ITemplate? tireTrail, ReadOnlySpan<WheelCollider> wheels, IParticleSet effects)
    {
        if (smokePrefab != null)
            for (int i = 0; i < wheels.Length; i++) effects.Smoke(i) = Create<ParticleSystem>(scene, smokePrefab, wheels[i]);
        if (tireTrail != null)
            for (int i = 0; i < wheels.Length; i++) effects.Trail(i) = Create<TrailRenderer>(scene, tireTrail, wheels[i]);
    }

    /// <summary>
    /// Switches every wheel's smoke and mark by its slip, in corner order; a missing entry is a
    /// fault named from the pattern of its field (see <see cref="Require.Corner"/>).
    /// </summary>
    public static void Switch(ReadOnlySpan<WheelCollider> wheels, IParticleSet effects, string smokeFields, string trailFields)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            bool slipping = Slip(wheels[i]) > SlipThreshold;
            Play(Require.Corner(effects.Smoke(i), smokeFields, i), slipping);
            Require.Corner(effects.Trail(i), trailFields, i).Emitting = slipping;
        }
    }

    /// <summary>The slip of the wheel's ground contact; 0 in the air.</summary>
    public static float Slip(WheelCollider wheel) =>
        wheel.GetGroundHit(out var hit) ? MathF.Abs(hit.sidewaysSlip) + MathF.Abs(hit.forwardSlip) : 0f;

    /// <summary>Switches a wheel's smoke and mark on while it slips past the threshold, off otherwise.</summary>
    public static void Switch(WheelCollider wheel, ParticleSystem? smoke, string smokeField, TrailRenderer? trail, string trailField)
    {
        bool slipping = Slip(wheel) > SlipThreshold;
        Play(Require.Set(smoke, smokeField), slipping);
        Require.Set(trail, trailField).Emitting = slipping;
    }

    static void Play(ParticleSystem smoke, bool on)
    {
        if (on) smoke.Play(); else smoke.Stop();
    }

    /// <summary>
    /// Lights or darkens the brake-light materials (each optional), in place, so every renderer
    /// that shares one shows it: emission on in brakingColor × 2^brakeColorIntensity (alpha
    /// included) while braking, else off and black.
    /// </summary>
    public static void BrakeLights(Material? first, Material? second, float brakeInput, Color brakingColor, float brakeColorIntensity)
    {
        bool braking = brakeInput > 0f;
        var emission = braking ? brakingColor * MathF.Pow(2f, brakeColorIntensity) : new Color(0f, 0f, 0f, 1f);
        SetEmission(first, braking, emission);
        SetEmission(second, braking, emission);
    }

    static void SetEmission(Material? material, bool on, Color emission)
    {
        if (material == null) return;
        if (on) material.EnableKeyword(Material.EmissionKeyword);
        else material.DisableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, emission);
    }
}
