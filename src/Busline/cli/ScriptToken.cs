namespace Busline;

/// <summary>One argument of a script line: its text (quotes removed) and where it sat in the line.</summary>
/// <param name="Value">The argument with surrounding quotes and escapes resolved.</param>
/// <param name="Start">Index in the line of the argument's first character (its opening quote, if quoted).</param>
/// <param name="End">Index in the line just past the argument (past its closing quote, if quoted).</param>
/// <param name="Quoted">Whether the argument was written in double quotes.</param>
public readonly record struct ScriptToken(string Value, int Start, int End, bool Quoted);
