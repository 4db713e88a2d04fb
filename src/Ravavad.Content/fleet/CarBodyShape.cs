namespace Ravavad.Content.Fleet;

/// <summary>
/// The side and plan outline of a body family, as fractions: t runs along the length from the
/// rear bumper (0) to the front bumper (1); heights are fractions of the car's height above
/// the ground; widths fractions of its width.
/// </summary>
sealed record CarBodyShape(
    BodySection[] Lower,
    float BeltFraction,
    float RearGlassBase, float RearRoof, float FrontRoof, float FrontGlassBase,
    float RoofWidth, float GlassBaseWidth,
    float FrontOverhangShare,
    bool HasRoof = true)
{
    public static CarBodyShape For(BodyType body) => body switch
    {
        BodyType.Sedan => new(ThreeBox(0.64f), 0.64f, 0.20f, 0.35f, 0.60f, 0.72f, 0.80f, 0.95f, 0.56f),
        BodyType.Hatchback => new(TwoBox(0.62f), 0.62f, 0.035f, 0.12f, 0.57f, 0.70f, 0.80f, 0.95f, 0.56f),
        BodyType.Estate => new(TwoBox(0.63f), 0.63f, 0.02f, 0.05f, 0.60f, 0.72f, 0.82f, 0.95f, 0.56f),
        BodyType.Coupe => new(ThreeBox(0.62f), 0.62f, 0.15f, 0.38f, 0.58f, 0.72f, 0.74f, 0.94f, 0.56f),
        BodyType.Convertible => new(ThreeBox(0.64f), 0.64f, 0.22f, 0.30f, 0.66f, 0.72f, 0.86f, 0.95f, 0.56f, HasRoof: false),
        BodyType.Suv => new(Tall(0.58f, 0.54f), 0.58f, 0.02f, 0.05f, 0.62f, 0.74f, 0.86f, 0.96f, 0.54f),
        BodyType.Minivan => new(Tall(0.52f, 0.46f), 0.52f, 0.02f, 0.06f, 0.60f, 0.80f, 0.86f, 0.96f, 0.56f),
        BodyType.Van => new(Tall(0.45f, 0.42f), 0.45f, 0.006f, 0.012f, 0.84f, 0.93f, 0.95f, 0.98f, 0.50f),
        BodyType.Bus => new(Tall(0.36f, 0.36f), 0.36f, 0.0f, 0.004f, 0.994f, 0.999f, 0.985f, 0.99f, 0.46f),
        _ => throw new ArgumentException($"the {body} body is not built from outlines", nameof(body)),
    };

    // Sedans and coupes: a boot behind the cabin.
    static BodySection[] ThreeBox(float belt) =>
    [
        new(0.00f, 0.30f, belt - 0.10f, 0.92f),
        new(0.03f, 0.20f, belt - 0.02f, 0.97f),
        new(0.12f, 0.00f, belt, 1.00f),
        new(0.80f, 0.00f, belt - 0.02f, 1.00f),
        new(0.95f, 0.18f, belt - 0.07f, 0.97f),
        new(1.00f, 0.26f, belt - 0.14f, 0.90f),
    ];

    // Hatchbacks and estates: the cabin runs to the tail.
    static BodySection[] TwoBox(float belt) =>
    [
        new(0.00f, 0.28f, belt - 0.03f, 0.93f),
        new(0.03f, 0.18f, belt, 0.98f),
        new(0.12f, 0.00f, belt, 1.00f),
        new(0.82f, 0.00f, belt - 0.02f, 1.00f),
        new(0.95f, 0.18f, belt - 0.07f, 0.97f),
        new(1.00f, 0.26f, belt - 0.14f, 0.90f),
    ];

    // Off-roaders, vans and the bus: upright ends, a short nose.
    static BodySection[] Tall(float belt, float nose) =>
    [
        new(0.00f, 0.20f, belt - 0.02f, 0.96f),
        new(0.02f, 0.00f, belt, 1.00f),
        new(0.90f, 0.00f, belt, 1.00f),
        new(0.98f, 0.08f, nose, 0.98f),
        new(1.00f, 0.16f, nose - 0.06f, 0.94f),
    ];
}

/// <summary>A cross-section of the lower body: bottom and top as height fractions (a bottom of 0 means the ride height).</summary>
readonly record struct BodySection(float T, float Bottom, float Top, float HalfWidth);
