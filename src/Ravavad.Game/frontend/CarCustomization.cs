namespace Ravavad.Frontend;

/// <summary>
/// A colour button of a paint panel: repaints the car's body material with its colour. The
/// material is shared by every model of that car, so the change shows everywhere at once; it is
/// not stored.
/// </summary>
public sealed class CarCustomization : Behaviour
{
    public Material? carPaint;
    public Color carColor;

    public void ColorChange()
    {
        var paint = carPaint ?? throw new InvalidOperationException("carPaint is not set");
        paint.Color = carColor;
    }
}
