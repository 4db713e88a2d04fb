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
        Require.Set(CanvasRotateCamera, nameof(CanvasRotateCamera)).SetActive(false);
        Require.Set(FocalPoint, nameof(FocalPoint)).SetActive(false);
        Require.Set(EnterButton, nameof(EnterButton)).SetActive(false);
        Require.Set(FreeLookCamera, nameof(FreeLookCamera)).SetActive(false);
        Require.Set(BackButton, nameof(BackButton)).SetActive(true);
        Require.Set(InteriorCamera, nameof(InteriorCamera)).SetActive(true);
    }

    public void DisableInteriorCamera()
    {
        Require.Set(CanvasRotateCamera, nameof(CanvasRotateCamera)).SetActive(true);
        Require.Set(FocalPoint, nameof(FocalPoint)).SetActive(true);
        Require.Set(EnterButton, nameof(EnterButton)).SetActive(true);
        Require.Set(BackButton, nameof(BackButton)).SetActive(false);
        Require.Set(InteriorCamera, nameof(InteriorCamera)).SetActive(false);
    }
}
