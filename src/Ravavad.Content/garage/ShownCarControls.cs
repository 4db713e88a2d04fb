using Ravavad.Frontend;

namespace Ravavad.Content.Garage;

/// <summary>
/// The garage's labels and buttons that follow the car on show: its name and place in the
/// list, the poster button (which opens that car's poster) and the paint button (which opens
/// its paint panel, and cannot be clicked for a car without one). Texts are made once, so a
/// frame writes no new strings.
/// </summary>
public sealed class ShownCarControls : Behaviour
{
    public CarSelection? selection;
    public TextLabel? nameLabel;
    public TextLabel? placeLabel;
    public Button? paintButton;
    /// <summary>Per car index: its title, its place ("12 / 50"), its poster's show operation and its paint panel's (null when it has none).</summary>
    public string[] names = [];
    public string[] places = [];
    public Action?[] showPoster = [];
    public Action?[] togglePaint = [];

    int shown = -1;

    protected override void OnFrame()
    {
        int index = Selection.index;
        if (index == shown) return;
        shown = index;
        bool known = (uint)index < (uint)names.Length;
        if (nameLabel != null) nameLabel.Text = known ? names[index] : "";
        if (placeLabel != null) placeLabel.Text = known ? places[index] : "";
        if (paintButton != null) paintButton.Interactable = known && index < togglePaint.Length && togglePaint[index] != null;
    }

    public void OpenPoster() => At(showPoster)?.Invoke();
    public void TogglePaint() => At(togglePaint)?.Invoke();

    Action? At(Action?[] table)
    {
        int index = Selection.index;
        return (uint)index < (uint)table.Length ? table[index] : null;
    }

    CarSelection Selection => selection ?? throw new InvalidOperationException("selection is not set");
}
