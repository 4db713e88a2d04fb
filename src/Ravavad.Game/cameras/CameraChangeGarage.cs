using Ravavad.Vehicle;

namespace Ravavad.Cameras;

/// <summary>Switches the garage between the orbit view and the free-look walk.</summary>
public sealed class CameraChangeGarage : Behaviour
{
    /// <summary>The orbit view's on-screen controls.</summary>
    public Entity? CanvasRotateCamera;
    /// <summary>The orbit view's pivot with its camera.</summary>
    public Entity? FocalPoint;
    /// <summary>The free-look walker.</summary>
    public Entity? PlayerObject;

    public void ActivateFreeLookMenu()
    {
        Require.Set(CanvasRotateCamera).SetActive(false);
        Require.Set(FocalPoint).SetActive(false);
        Require.Set(PlayerObject).SetActive(true);
    }

    public void DisableFreeLookMenu()
    {
        Require.Set(CanvasRotateCamera).SetActive(true);
        Require.Set(FocalPoint).SetActive(true);
        Require.Set(PlayerObject).SetActive(false);
    }
}
