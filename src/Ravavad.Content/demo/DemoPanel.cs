namespace Ravavad.Content.Demo;

/// <summary>
/// The demo's controls: the button counts its clicks (shown on the status label, in the log and
/// by its colour) and plays a blip; the slider sets the camera's orbit speed.
/// </summary>
public sealed class DemoPanel : Behaviour
{
    public Button? button;
    public TextLabel? status;
    public Slider? speedSlider;
    public TextLabel? speedLabel;
    public OrbitingCamera? orbit;
    public AudioSource? blip;
    public int clicks;

    protected override void OnCreated()
    {
        button?.onClick.AddListener(Clicked);
        speedSlider?.onValueChanged.AddListener(SpeedChanged);
        if (speedSlider != null) SpeedChanged(speedSlider.Value);
    }

    /// <summary>The button's listener.</summary>
    public void Clicked()
    {
        clicks++;
        if (status != null) status.Text = clicks == 1 ? "Button pressed once" : "Button pressed " + clicks + " times";
        if (button != null) button.Color = new Color(0.12f, 0.55f, 0.3f, 0.92f);
        blip?.Play();
        Log.Info("Demo button clicked (" + clicks + ")");
    }

    void SpeedChanged(float value)
    {
        if (orbit != null) orbit.degreesPerSecond = value;
        if (speedLabel != null) speedLabel.Text = "Orbit speed " + MathF.Round(value) + "°/s";
    }
}
