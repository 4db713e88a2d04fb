namespace Ravavad.Run;

/// <summary>
/// Drift scoring for the player's car. Every frame it measures the angle between where the car
/// points and where it travels; a slide of at least <see cref="minimumAngle"/> above
/// <see cref="minimumSpeed"/> starts a drift after <see cref="driftingDelay"/> of real time.
/// Points accrue as angle × time × a multiplier that grows by 1 per second of drift. When the
/// slide ends the drift has a grace period in which it can be regained; only then are its points
/// banked into the run's total.
/// </summary>
public sealed class DriftManager : Behaviour
{
    public RigidBody? playerRB;
    public TextLabel? totalScoreText;
    public TextLabel? finalTotalScoreText;
    public TextLabel? currentScoreText;
    public TextLabel? factorText;
    public TextLabel? driftAngleText;

    internal float speed;
    internal float driftAngle;
    internal float driftFactor = 1f;
    internal float currentScore;
    internal float totalScore;
    internal bool isDrifting;

    /// <summary>A drift needs a speed strictly above this (m/s).</summary>
    public float minimumSpeed = 5f;
    /// <summary>A drift needs an angle at or above this (degrees).</summary>
    public float minimumAngle = 10f;
    /// <summary>Real-time delay before a new drift counts; the grace period is four times this (s).</summary>
    public float driftingDelay = 0.2f;

    /// <summary>The drift panel of the display, shown while a drift is active.</summary>
    public Entity? driftingObject;
    public Color normalDriftColor = Color.White;
    public Color nearStopColor = Color.Yellow;
    public Color driftEndedColor = Color.Green;

    internal Sequence? stopDriftingCoroutine;

    readonly DisplayNumber totalShown = DisplayNumber.Score();
    readonly DisplayNumber factorShown = DisplayNumber.Multiplier();
    readonly DisplayNumber currentShown = DisplayNumber.Score();
    readonly DisplayNumber angleShown = DisplayNumber.Angle();

    // The drift's start timer and end sequence are made while the scene loads, not in a frame.
    protected override void OnCreated()
    {
        delayEnded ??= DelayEnded;
        stopping ??= new StoppingDrift(this);
        lastStop ??= ReadySequence();
    }

    protected override void OnFirstFrame() => driftingObject!.SetActive(false);

    protected override void OnFrame()
    {
        ManageDrift();
        ManageUI();
    }

    void ManageDrift()
    {
        var body = playerRB ?? throw new InvalidOperationException("playerRB is not set");
        Vector3 v = body.Velocity;
        speed = v.Length();
        Vector3 f = body.Entity.Forward;
        // Adding the forward axis makes a car at rest measure 0, and a sideways slide at 5 m/s
        // about 78.7 degrees rather than 90.
        Vector3 w = Vectors.SafeNormalize(v + f);
        float angle = Angles.Angle(f, w);
        // Reversing reads as about 180 degrees; that is not a drift.
        if (angle > 120f) angle = 0f;
        driftAngle = angle;

        if (driftAngle >= minimumAngle && speed > minimumSpeed)
        {
            if (!isDrifting || stopDriftingCoroutine != null) StartDrift();
        }
        else if (isDrifting && stopDriftingCoroutine == null)
        {
            StopDrift();
        }

        if (isDrifting)
        {
            float dt = Time.DeltaTime;
            currentScore += dt * driftAngle * driftFactor;
            driftFactor += dt;
            driftingObject!.SetActive(true);
        }
    }

    void ManageUI()
    {
        var total = totalShown.Show(totalScore);
        Need(totalScoreText).Buffer = total;
        Need(finalTotalScoreText).Buffer = total;
        Need(factorText).Buffer = factorShown.Show(driftFactor);
        Need(currentScoreText).Buffer = currentShown.Show(currentScore);
        Need(driftAngleText).Buffer = angleShown.Show(driftAngle);
    }

    static TextLabel Need(TextLabel? label) => label ?? throw new InvalidOperationException("a drift display label is not set");

    /// <summary>
    /// Starts a drift, or regains one in its grace period at once. A new drift waits in real
    /// time, so a pending start completes even while the game is paused. Several starts may be
    /// pending; each resets the multiplier when it completes. The wait is a main-thread timer
    /// with a callback made once, so starting drifts allocates nothing.
    /// </summary>
    void StartDrift()
    {
        // A fault here is reported like any hook's, instead of escaping to the main-thread queue.
        try
        {
            if (!isDrifting)
            {
                int milliseconds = (int)MathF.Round(driftingDelay * 1000f, MidpointRounding.ToEven);
                Game!.MainThread.After(milliseconds / 1000.0, delayEnded ??= DelayEnded);
                return;
            }
            BeginDrift();
        }
        catch (Exception ex)
        {
            Game?.ReportFault(this, nameof(StartDrift), ex);
        }
    }

    [NotCopied] SendOrPostCallback? delayEnded;

    void DelayEnded(object? _)
    {
        // The scene may have been left while the wait ran.
        if (IsDestroyed) return;
        try
        {
            driftFactor = 1f;
            BeginDrift();
        }
        catch (Exception ex)
        {
            Game?.ReportFault(this, nameof(StartDrift), ex);
        }
    }

    void BeginDrift()
    {
        if (stopDriftingCoroutine != null)
        {
            stopDriftingCoroutine.Stop();
            stopDriftingCoroutine = null;
        }
        currentScoreText!.Color = normalDriftColor;
        isDrifting = true;
    }

    [NotCopied] Sequence? lastStop;
    [NotCopied] StoppingDrift? stopping;

    /// <summary>Starts the end of the drift, on the handle of the last one when that has ended.</summary>
    void StopDrift()
    {
        if (lastStop is { IsRunning: false } && stopping != null)
        {
            stopDriftingCoroutine = RestartSequence(lastStop, stopping.Rewind());
            return;
        }
        stopping = new StoppingDrift(this);
        stopDriftingCoroutine = lastStop = StartSequence(stopping.Rewind());
    }

    /// <summary>
    /// The end of a drift: after 0.1 s the score turns to the near-stop colour; after the grace
    /// period the drift ends and its points are banked; half a second later the panel hides.
    /// </summary>
    sealed class StoppingDrift(DriftManager drift) : StepRoutine
    {
        protected override bool Step(int step)
        {
            switch (step)
            {
                case 0:
                    return Then(Wait.Seconds(0.1f), 1);
                case 1:
                    drift.currentScoreText!.Color = drift.nearStopColor;
                    return Then(Wait.Seconds(drift.driftingDelay * 4f), 2);
                case 2:
                    drift.isDrifting = false;
                    drift.totalScore += drift.currentScore;
                    drift.currentScoreText!.Color = drift.driftEndedColor;
                    return Then(Wait.Seconds(0.5f), 3);
                default:
                    drift.currentScore = 0f;
                    drift.driftingObject!.SetActive(false);
                    return false;
            }
        }
    }
}
