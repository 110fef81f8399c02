using System.Globalization;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The level clock, which is also the fuel: seconds of driving left, run down by one every second of game
/// time, shown as a gauge, a percentage and a count of seconds. Empty fails the level; a pump or a rewarded
/// video fills it back, one gauge unit per frame.
/// </summary>
public sealed class TimeerScript : Component
{
    /// <summary>Free ride always runs on a 29-minute tank.</summary>
    public const float FreeRideMinutes = 29f;

    /// <summary>The reason line when the tank runs dry.</summary>
    public const string OutOfFuelReason = "You are out of fuel!";

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>The run's allowance in minutes; the gauge's full scale is min × 60.</summary>
    public float min;

    /// <summary>Fuel left, in seconds of driving.</summary>
    public float sec;

    public GameCompleteScript? gamecond;

    /// <summary>Allowance in minutes per career level; element n−1 belongs to level n.</summary>
    public float[] levelsMin = Array.Empty<float>();

    /// <summary>The fuel gauge; its parent carries the gauge panel's animator ("open", "close").</summary>
    public UiSlider? timebar;

    public UiText? percentgText;
    public SceneObject? FuelShortDialoge;
    public UiText? seconds;
    public UiText? levelFailReasonText;

    private const int MostCachedSeconds = 7200;
    private readonly string?[] percentTexts = new string?[101];
    private string?[]? secondTexts;
    private int fuelPercentage;
    private bool fuelOnceDone;
    private Routine? clock;

    /// <summary>Last percentage shown.</summary>
    public int FuelPercentage => fuelPercentage;

    /// <summary>The low-fuel offer has been made in this run.</summary>
    public bool FuelOfferMade => fuelOnceDone;

    /// <summary>True while the one-second clock routine runs.</summary>
    public bool ClockRunning => clock is { Stopped: false };

    private Animator? GaugeAnimator => timebar?.SceneObject.Transform.Parent?.SceneObject.GetComponent<Animator>();

    /// <summary>The allowance of this run in minutes: 29 in free ride, else the level's entry.</summary>
    public float Allowance()
    {
        if (ModeSelection.FreeMoode)
        {
            return FreeRideMinutes;
        }

        var index = LevelManager.LevelNumber - 1;
        if (index >= 0 && index < levelsMin.Length)
        {
            return levelsMin[index];
        }

        // A level without an entry would otherwise start with an empty tank and fail at once.
        Engine.Log.Log($"No fuel allowance for level {LevelManager.LevelNumber}; using {FreeRideMinutes} minutes");
        return FreeRideMinutes;
    }

    /// <summary>Fills the tank for the run and starts the clock.</summary>
    public void settime()
    {
        min = Allowance();
        sec = min * 60f;
        if (timebar is not null)
        {
            timebar.Min = 0f;
            timebar.Max = sec;
            timebar.Value = sec;
        }

        ShowSeconds();
        StartClock();
    }

    /// <summary>Starts the clock again after the low-fuel dialog; does nothing while a clock already runs.</summary>
    public void StartTimeAgain() => StartClock();

    /// <summary>Stops the clock, fills the tank at once and lets the gauge catch up one unit a frame.</summary>
    public void ResetTime()
    {
        StopAllRoutines();
        clock = null;
        min = Allowance();
        sec = min * 60f;
        ShowSeconds();
        if (percentgText is not null)
        {
            percentgText.Color = Green;
        }

        StartRoutine(FuelBarFill());
    }

    private void StartClock()
    {
        // Two clocks side by side would burn the fuel twice as fast.
        if (ClockRunning)
        {
            return;
        }

        clock = StartRoutine(TimeRun());
    }

    private IEnumerator<Wait> TimeRun()
    {
        while (true)
        {
            yield return Wait.Scaled(1f);
            if (sec > 0f)
            {
                if (!Constants.starttime || Constants.LevelOver)
                {
                    continue;
                }

                sec -= 1f;
                ShowSeconds();
                if (timebar is not null)
                {
                    timebar.Value -= 1f;
                }

                fuelPercentage = Percentage();
                if (percentgText is not null)
                {
                    percentgText.Text = PercentText(fuelPercentage);
                }

                if (fuelPercentage == 15 && !fuelOnceDone && LevelServices.RewardedVideoAvailable())
                {
                    fuelOnceDone = true;
                    if (percentgText is not null)
                    {
                        percentgText.Color = Red;
                    }

                    FuelShortDialoge?.SetActive(true);
                    Time.TimeScale = 0f;
                    StopAllRoutines();
                    clock = null;
                    yield break;
                }
            }
            else
            {
                if (levelFailReasonText is not null)
                {
                    levelFailReasonText.Text = OutOfFuelReason;
                }

                gamecond?.LevelFail();
            }
        }
    }

    private IEnumerator<Wait> FuelBarFill()
    {
        yield return Wait.Frame;
        var bar = timebar;
        if (bar is not null && bar.Value != bar.Max)
        {
            bar.Value += 1f;
            fuelPercentage = Percentage();
            if (percentgText is not null)
            {
                percentgText.Text = fuelPercentage.ToString(CultureInfo.InvariantCulture) + " %";
            }

            StartRoutine(FuelBarFill());
            yield return Wait.Scaled(0.5f);
            var opened = GaugeAnimator;
            opened?.SetBool("open", false);
            opened?.SetBool("close", false);
            yield break;
        }

        StopAllRoutines();
        var animator = GaugeAnimator;
        animator?.SetBool("open", false);
        animator?.SetBool("close", true);
        CallLater(nameof(StartFuelAgain), animator?.GetCurrentStateLength(0) ?? 0f);
    }

    private void StartFuelAgain()
    {
        VehicleManager.vehicleManager?.StopVehicle(false);
        StartClock();
    }

    // Single precision on purpose: 47 of 300 units reads 15 %, as the gauge always has.
    private int Percentage() => timebar is null ? 0 : (int)(timebar.Value / (min * 60f) * 100f);

    private void ShowSeconds()
    {
        if (seconds is not null)
        {
            seconds.Text = SecondsText(sec);
        }
    }

    // PERF: the gauge's figures change every second of a run; the texts of whole numbers are made once
    // and kept, so the countdown allocates nothing while the bus drives.
    private string PercentText(int percent)
    {
        if ((uint)percent >= (uint)percentTexts.Length)
        {
            return percent.ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (percentTexts[percent] is null)
        {
            for (var i = 0; i < percentTexts.Length; i++)
            {
                percentTexts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
            }
        }

        return percentTexts[percent]!;
    }

    private string SecondsText(float value)
    {
        var whole = (int)value;
        if (whole != value || whole < 0 || whole >= MostCachedSeconds)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        if (secondTexts is null || secondTexts.Length <= whole)
        {
            // Every second of the countdown is shown once, so all of them are written out when the tank
            // fills, not one by one as the bus drives.
            var from = secondTexts?.Length ?? 0;
            Array.Resize(ref secondTexts, whole + 1);
            for (var i = from; i < whole; i++)
            {
                secondTexts[i] = i.ToString(CultureInfo.InvariantCulture);
            }
        }

        return secondTexts[whole] ??= whole.ToString(CultureInfo.InvariantCulture);
    }
}
