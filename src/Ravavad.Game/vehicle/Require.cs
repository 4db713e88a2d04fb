using System.Runtime.CompilerServices;

namespace Ravavad.Vehicle;

/// <summary>
/// References a vehicle template must supply. A missing one is a fault of the template: the
/// hook that meets it throws, the loop logs it with the behaviour and the entity, and the next
/// frame or step tries again.
/// </summary>
internal static class Require
{
    /// <summary>The value, or a fault naming the field as the call wrote it.</summary>
    public static T Set<T>(T? value, [CallerArgumentExpression(nameof(value))] string field = "") where T : class =>
        value ?? throw new InvalidOperationException(field + " is not set");

    /// <summary>The value at a corner of a car, or a fault naming its field from a pattern with {0} for the corner's name.</summary>
    public static T Corner<T>(T? value, string pattern, int corner) where T : class =>
        value ?? throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, Corners.Names[corner]) + " is not set");
}
