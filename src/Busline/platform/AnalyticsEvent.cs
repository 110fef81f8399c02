namespace Busline;

/// <summary>An event the analytics client wrote: its name, parameters in order, and the real time of the run.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, double RunSeconds)
{
    /// <summary>The parameter of that name, if the event has one.</summary>
    public AnalyticsParameter? Find(string name)
    {
        foreach (var p in Parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return null;
    }
}
