using Ravavad.Vehicle;

namespace Ravavad.Cameras;

/// <summary>
/// Enters and leaves the garage's interior view. Leaving returns to the orbit view; the
/// free-look walker's camera stays off.
/// </summary>
public sealed class CameraChangeInterior : Behaviour
{
    public Entity? CanvasRotateCamera;
    public Entity? FocalPoint;
    public Entity? InteriorCamera;
    public Entity? BackButton;
    public Entity? EnterButton;
    public Entity? FreeLookCamera;

    public void ActivateInteriorCamera()
    {
        Require.Set(CanvasRotateCamera).SetActive(false);
        Require.Set(FocalPoint).SetActive(false);
        Require.Set(EnterButton).SetActive(false);
        Require.Set(FreeLookCamera).SetActive(false);
        Require.Set(BackButton).SetActive(true);
        Require.Set(InteriorCamera).SetActive(true);
    }

    public void DisableInteriorCamera()
    {
        Require.Set(CanvasRotateCamera).SetActive(true);
        Require.Set(FocalPoint).SetActive(true);
        Require.Set(EnterButton).SetActive(true);
        Require.Set(BackButton).SetActive(false);
        Require.Set(InteriorCamera).SetActive(false);
    }
}
