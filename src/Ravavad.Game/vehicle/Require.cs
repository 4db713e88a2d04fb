namespace Ravavad.Vehicle;

/// <summary>
/// References a vehicle template must supply. A missing one is a fault of the template: the
/// hook that meets it throws, the loop logs it with the behaviour and the entity, and the next
/// frame or step tries again.
/// </summary>
internal static class Require
{
    public static T Set<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException(field + " is not set");
}
