namespace Busline;

/// <summary>
/// The <c>autopilot</c> script command: it starts the autopilot and returns at once; the autopilot drives
/// while the script's waits run, and hands the bus back after the next stop, at the level's end, or on off.
/// </summary>
internal static class ScriptAutopilotCommand
{
    public static void Register(ScriptCommandTable table) =>
        table.Add(new("autopilot", "stop|level|off", "let the autopilot drive to the next stop and serve it, through the whole level, or stop it", 1, 1,
            Run, Check));

    private static AutopilotMode Mode(ScriptContext c) => c.Arg(0) switch
    {
        "stop" => AutopilotMode.Stop,
        "level" => AutopilotMode.Level,
        "off" => AutopilotMode.Off,
        _ => throw c.Fail($"autopilot takes stop, level or off, not '{c.Arg(0)}'"),
    };

    private static void Check(ScriptContext c) => Mode(c);

    private static void Run(ScriptContext c)
    {
        var mode = Mode(c);
        var autopilot = c.Engine.FindFirst<Autopilot>()
            ?? throw c.Fail("there is no autopilot here; it drives in the level scene (load 5)");
        autopilot.Begin(mode);
    }
}
