namespace Busline;

// The level-start report: free ride and career levels tell the analytics service when they begin.
public sealed partial class LevelManager
{
    partial void ReportLevelStart(string mode, int level) => AnalyticsManager.Instance?.AnalyticsLevelStart(mode, level);
}
