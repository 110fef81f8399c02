/*
 * Fixes the spelling of event and parameter keys as compile-time strings, so code that writes an
 * event and code that looks it up can agree.
 */
namespace Busline;

/// <summary>The analytics client's predefined event and parameter names.</summary>
public static class AnalyticsEventNames
{
    public const string LevelStart = "level_start";
    public const string LevelUp = "level_up";
    public const string LevelEnd = "level_end";
    public const string AppOpen = "app_open";
    public const string PostScore = "post_score";
    public const string AdImpression = "ad_impression";

    /// <summary>
    /// AnalyticsEvent.Find matches parameter names exactly, case included: looking up "Level"
    /// misses "level" and returns null.
    /// </summary>
    public const string ParameterLevelName = "level_name";
    public const string ParameterLevel = "level";
    public const string ParameterScore = "score";
    public const string ParameterAdFormat = "ad_format";
}
