using Busline.Tests.Cli;

namespace Busline.Tests.Services;

/// <summary>Settings files the service tests start from.</summary>
internal static class ScriptHarnessSettings
{
    /// <summary>The ad network off, so no ad takes the screen in a test about something else.</summary>
    public const string NoAds = ScriptHarness.NoAdsSettings;
}
