namespace Ravavad.Frontend;

/// <summary>One resolution the settings picker offers, in pixels.</summary>
public sealed class ResItem
{
    public int horizontal;
    public int vertical;

    public ResItem() { }

    public ResItem(int horizontal, int vertical)
    {
        this.horizontal = horizontal;
        this.vertical = vertical;
    }

    public override string ToString() => $"{horizontal} x {vertical}";
}
