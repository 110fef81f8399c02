using Busline.Engine;

namespace Busline;

/// <summary>
/// A long headless drive through a career level with the city's traffic: the autopilot drives the level,
/// and when the level ends it is loaded again and driven again, until the game time asked for has gone by.
/// A <see cref="TrafficSurvey"/> watches each run; the figures of all runs are added up by car. Used by the
/// benchmark and by the long traffic test.
/// </summary>
public sealed class TrafficDrive
{
    private readonly HeadlessHost host;
    private readonly int level;
    private readonly Dictionary<string, float> moved = new(StringComparer.Ordinal);
    private TrafficSurvey? survey;
    private GameCompleteScript? outcome;
    private readonly List<string> outcomes = new();
    private double runStart;

    public TrafficDrive(HeadlessHost host, int level)
    {
        this.host = host;
        this.level = level;
    }

    /// <summary>Game seconds driven (time scale above 0) so far.</summary>
    public double DrivenSeconds { get; private set; }

    /// <summary>Times the level was loaded.</summary>
    public int Runs { get; private set; }

    /// <summary>What the surveys found, over every run.</summary>
    public TrafficFigures Figures { get; } = new();

    /// <summary>How each run ended: "won", "lost" with the reason shown, or "cut off", with its game seconds.</summary>
    public IReadOnlyList<string> Outcomes => outcomes;

    /// <summary>Cars watched in a run.</summary>
    public int CarCount => moved.Count;

    /// <summary>Metres moved by each car over every run.</summary>
    public IReadOnlyDictionary<string, float> Moved => moved;

    /// <summary>Cars that moved at least <paramref name="metres"/> over every run.</summary>
    public int CountMoved(float metres)
    {
        var n = 0;
        foreach (var kv in moved)
        {
            if (kv.Value >= metres)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Drives on until <paramref name="gameSeconds"/> more of game time have gone by. The figures take in a
    /// run once it has ended or <see cref="Stop"/> was called.
    /// </summary>
    public void Run(double gameSeconds)
    {
        var target = DrivenSeconds + gameSeconds;
        while (DrivenSeconds < target)
        {
            if (survey is null)
            {
                Start();
            }

            var before = host.Engine.Time.Time;
            host.RunFrame();
            DrivenSeconds += host.Engine.Time.Time - before;
            survey!.Sample();
            if (outcome is null || outcome.Done)
            {
                Finish();
            }
        }
    }

    /// <summary>Ends the run under way and adds its figures in; the next <see cref="Run"/> loads the level afresh.</summary>
    public void Stop() => Finish();

    private void Start()
    {
        // As the outcome dialog's restart does: the outcome froze time, and a new run starts it again.
        host.Engine.Prefs.SetInt("levelno", level);
        host.Engine.Time.TimeScale = 1f;
        host.Load(BuslineGame.LevelScene);
        host.RunSeconds(0.5);
        host.Engine.FindFirst<Autopilot>()?.Begin(AutopilotMode.Level);
        outcome = host.Engine.FindFirst<GameCompleteScript>();
        runStart = DrivenSeconds;
        survey = new TrafficSurvey(host.Engine, host.Get(TrafficBuilder.RootName + "/Cars"), host.Find("City/Intersections"));
        Runs++;
    }

    private void Finish()
    {
        if (survey is null)
        {
            return;
        }

        for (var i = 0; i < survey.CarCount; i++)
        {
            moved[survey.Name(i)] = moved.GetValueOrDefault(survey.Name(i)) + survey.Moved(i);
        }

        Figures.Add(survey.Figures);

        var how = outcome is not { Done: true } ? "cut off"
            : host.Find("Canvas/LevelCompleteDialoge")?.ActiveSelf == true ? "won"
            : "lost: " + (host.Find("Canvas/LevelFailDialoge/Panel/Reason")?.GetComponent<UiText>()?.Text ?? "?");
        outcomes.Add($"{how} after {DrivenSeconds - runStart:0} s");
        survey = null;
    }
}
