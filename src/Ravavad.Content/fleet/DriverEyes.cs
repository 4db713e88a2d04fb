namespace Ravavad.Content.Fleet;

/// <summary>
/// Where a vehicle's driver looks from, in the vehicle's own frame: a little below and behind
/// the head's anchor, so a roof's edge stays at the top of the view and the windscreen's frame
/// does not crowd it, and how far down the road the eyes look. A rider sits further back over
/// the tank and looks further down, so the handlebar and the hands show below the
/// horizon on the road. The cockpit view and the garage's seat share the eyes' place.
/// </summary>
public static class DriverEyes
{
    const float Drop = 0.05f, Back = 0.08f, RiderBack = 0.25f;
    const float LookDown = 6f, RiderLookDown = 16f;

    public static Vector3 Position(CarModel model) =>
        model.DriverHead.LocalPosition - new Vector3(0f, Drop, model.Entry.IsMotorcycle ? RiderBack : Back);

    /// <summary>Degrees below the horizon the driver looks.</summary>
    public static float LookDownDegrees(FleetEntry entry) => entry.IsMotorcycle ? RiderLookDown : LookDown;
}
