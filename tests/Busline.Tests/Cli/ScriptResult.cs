namespace Busline.Tests.Cli;

/// <summary>What a script run gave: exit code, what it printed, what it reported, frames it ran.</summary>
internal readonly record struct ScriptResult(int Code, string Output, string Error, long Frames);
