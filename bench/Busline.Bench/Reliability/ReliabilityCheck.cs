namespace Busline.Bench.Reliability;

/// <summary>One line of the reliability run: what was tried, what came of it, and whether that is sound.</summary>
/// <param name="Passed">True when nothing was corrupted, lost or crashed.</param>
/// <param name="Line">The line printed, starting "reliability: ".</param>
public readonly record struct ReliabilityCheck(bool Passed, string Line);
