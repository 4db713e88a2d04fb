namespace Ravavad.Content.Maps;

/// <summary>The collision layers of the game's content, all in one place.</summary>
public static class GameLayers
{
    /// <summary>Trigger volumes and everything without a layer of its own.</summary>
    public const int Default = 0;

    /// <summary>Drivable ground: roads, pavements, terrain. Wheels ray-cast against it.</summary>
    public const int Ground = 8;

    /// <summary>Walls, buildings, guard rails, lamp posts.</summary>
    public const int Buildings = 9;

    /// <summary>Car bodies.</summary>
    public const int Vehicles = 10;

    public const int GroundMask = 1 << Ground;
    public const int SolidMask = (1 << Ground) | (1 << Buildings) | (1 << Vehicles);
}
